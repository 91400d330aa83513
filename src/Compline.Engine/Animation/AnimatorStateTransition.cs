namespace Compline.Engine;

/// <summary>
/// A way out of a state (or out of any state): taken on the first frame all its conditions hold and, with
/// hasExitTime, once the state's normalised time passes exitTime. The two states blend over `duration` seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Seconds of cross-fade.</summary>
    public float duration = 0.25f;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may restart the state it leads to (off, so a held bool does not restart it every frame).</summary>
    public bool canTransitionToSelf;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }
}
