// Which way a door opens; the value picks the door's opening action.
namespace Compline.Game;

public enum doorSides
{
    /// <summary>Animator bool "left".</summary>
    left = 0,
    /// <summary>Animator bool "right".</summary>
    right = 1,
    /// <summary>Animator bool "mainDoor".</summary>
    mainDooor = 2,
    /// <summary>The legacy clip played once (MainDoor only).</summary>
    jailDoor = 3,
}
