namespace Compline.Engine;

/// <summary>A state of an animator layer: it plays a clip, a blend tree or nothing, and has its ways out.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public AnimationClip? motion;
    public BlendTree? blendTree;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies the speed, if set.</summary>
    public string speedParameter = "";
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        transitions.Add(t);
        return t;
    }

    /// <summary>Seconds one pass of the state lasts (a state with nothing to play lasts one second).</summary>
    internal float LengthFor(ReadOnlySpan<float> blendWeights)
    {
        if (motion is not null) return MathF.Max(motion.length, 1e-3f);
        if (blendTree is not null && blendTree.children.Count > 0)
        {
            float l = 0;
            for (int i = 0; i < blendTree.children.Count; i++)
            {
                var c = blendTree.children[i];
                if (blendWeights[i] > 0 && c.clip is not null) l += blendWeights[i] * c.clip.length / MathF.Max(c.timeScale, 1e-3f);
            }
            return MathF.Max(l, 1e-3f);
        }
        return 1f;
    }

    internal bool Loops => motion?.isLooping ?? blendTree?.children.Exists(static c => c.clip?.isLooping == true) ?? false;
}
