// A moment in a clip that raises something each time playback passes it: the component's
// handlers for its name (scene wiring), the calls written with the event, and a message of
// that name to the animated object's components (with the chosen argument).
namespace Compline.Engine;

public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Which parameter the message passes (None: no argument).</summary>
    public EventArgKind argKind;
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public bool boolParameter;
    public readonly List<AnimationEventCall> calls = new();

    object? _boxed;
    bool _boxedSet;

    /// <summary>The message argument, boxed once.</summary>
    internal object? Argument
    {
        get
        {
            if (!_boxedSet)
            {
                _boxed = argKind switch
                {
                    EventArgKind.String => stringParameter,
                    EventArgKind.Float => floatParameter,
                    EventArgKind.Int => intParameter,
                    EventArgKind.Bool => boolParameter,
                    _ => null,
                };
                _boxedSet = true;
            }
            return _boxed;
        }
    }
}
