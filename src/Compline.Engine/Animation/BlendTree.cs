// A state's motion that blends clips by a float parameter (1D): between the two children
// whose thresholds surround the value, in proportion; clamped at the ends. The children play
// in step (normalised time), so a walk and a run blend without their feet fighting.
namespace Compline.Engine;

public sealed class BlendTree
{
    public string blendParameter = "";
    public readonly List<BlendTreeChild> children = new();

    public BlendTree AddChild(AnimationClip clip, float threshold)
    {
        children.Add(new BlendTreeChild { clip = clip, threshold = threshold });
        children.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        return this;
    }

    /// <summary>Weights of the children for a parameter value (children sorted by threshold).</summary>
    internal void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        int n = children.Count;
        if (n == 0) return;
        if (value <= children[0].threshold || n == 1) { weights[0] = 1; return; }
        if (value >= children[n - 1].threshold) { weights[n - 1] = 1; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = children[i].threshold, b = children[i + 1].threshold;
            if (value >= a && value <= b)
            {
                float f = b > a ? (value - a) / (b - a) : 1f;
                weights[i] = 1 - f;
                weights[i + 1] = f;
                return;
            }
        }
    }
}
