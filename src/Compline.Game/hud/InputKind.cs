// The kind of device the player is using now.
namespace Compline.Game;

public enum InputKind { KeysAndMouse, Gamepad, Touch }
