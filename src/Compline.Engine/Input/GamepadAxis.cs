// A gamepad's sticks and triggers.
namespace Compline.Engine;

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
