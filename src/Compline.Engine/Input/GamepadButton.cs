// A gamepad's buttons by position (south is A on most pads).
namespace Compline.Engine;

public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight }
