// The actions a player may bind to a key of their own.
namespace Compline.Game;

public enum BindableAction { Forward, Back, Left, Right, Jump, Act, Use, Throw, Cut, Hint, Pause, Fullscreen }
