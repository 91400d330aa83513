// Where each engine system runs within a frame phase, named in one place. A system's Order is
// one of these slots: lower runs first, and systems in one slot run in the order they were added.
namespace Compline.Engine;

public static class SystemOrder
{
    /// <summary>A modal service layer (ad, consent and rate dialogs) takes the pointer before anything routes it.</summary>
    public const int ServiceGate = -1000;

    /// <summary>Which device is in use (touch, pad, mouse), before the UI routes the pointers.</summary>
    public const int InputDevices = -200;

    /// <summary>The UI routes the pointers; its overlay draws under the later systems'.</summary>
    public const int UI = -100;

    /// <summary>A system that names no slot.</summary>
    public const int Default = 0;

    /// <summary>The player's desktop controls, once the UI knows the pointer's target this frame.</summary>
    public const int PlayerControls = 10;

    /// <summary>Keys that press the on-screen action buttons, after the UI and the player's controls.</summary>
    public const int ActionKeys = 20;

    /// <summary>Navigation agents move along their paths.</summary>
    public const int Navigation = 100;

    /// <summary>Sounds follow their sources and the listener.</summary>
    public const int Audio = 100;

    /// <summary>Animators and legacy animations evaluate.</summary>
    public const int Animation = 200;

    /// <summary>Timelines evaluate after the animations they may override.</summary>
    public const int Timelines = 210;

    /// <summary>The service layer (ads, dialogs) runs and draws over the game.</summary>
    public const int Services = 1000;

    /// <summary>Debug overlays draw on top of everything.</summary>
    public const int DebugOverlays = 1000;
}
