// A dialog of the stand-in services that covers (part of) the screen and takes the pointer
// while it is open: full-screen ads, the consent form, the rate dialog, the ad inspector.
// Layout is computed from the screen size on every call, so a resized window is followed.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

internal abstract class ServiceModal
{
    protected readonly ServiceHost Host;

    protected ServiceModal(ServiceHost host) => Host = host;

    /// <summary>Unscaled time at which it opened.</summary>
    public double OpenedAt { get; set; }

    public bool IsOpen => Host.IsOpen(this);

    public abstract void Draw(DrawList2D d, Vector2 screen, double now);

    /// <summary>A press (mouse or touch) at screen position <paramref name="p"/>.</summary>
    public abstract void Press(Vector2 p, Vector2 screen, double now);

    /// <summary>What the dialog is and the names of its buttons, as a script's message names it: "the consent form (ConsentYes, ConsentNo)".</summary>
    public abstract string Describe { get; }

    /// <summary>The screen rectangle of a named button that is up now, for input scripts and tests.</summary>
    public abstract Vector4? Locate(string name, Vector2 screen, double now);

    protected static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Z && p.Y < r.Y + r.W;
}
