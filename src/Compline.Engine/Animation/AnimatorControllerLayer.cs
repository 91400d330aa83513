/*
 * Holds one layer's state graph: AddState and AddAnyStateTransition append to its lists and return
 * the new object for further setup, and FindState looks a state up by name.
 */
namespace Compline.Engine;

/// <summary>A layer of states; layers above the first blend over the lower ones by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState { name = name, motion = motion };
        states.Add(s);
        // The first state added becomes the default unless one was assigned before.
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Matches case exactly; with duplicate names the first in list order wins.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }
}
