// A call an animation event makes on an object found by path when it fires: "/Player/Death"
// from the scene's roots, "Arm/Hand" below the animated object, "" the animated object.
namespace Compline.Engine;

public sealed class AnimationEventCall
{
    public string target = "";
    /// <summary>Component type name; empty for the object itself (SetActive, or a message to all its components).</summary>
    public string component = "";
    public string method = "";
    public EventArgKind argKind;
    public bool boolArg;
    public int intArg;
    public float floatArg;
    public string stringArg = "";

    /// <summary>Where it was written (file:line:col), for messages.</summary>
    public string? origin;
}
