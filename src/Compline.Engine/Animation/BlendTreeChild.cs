namespace Compline.Engine;

public sealed class BlendTreeChild
{
    public AnimationClip? clip;
    public float threshold;
    /// <summary>Playback speed of this child relative to the tree.</summary>
    public float timeScale = 1f;
}
