namespace Compline.Engine;

/// <summary>One named clip of an <see cref="Animation"/>: its play time, speed, wrap mode and whether it is playing.</summary>
public sealed class AnimationState
{
    public string name { get; internal set; }
    public AnimationClip clip { get; }
    /// <summary>Seconds since it started (not wrapped).</summary>
    public float time;
    public float speed = 1f;
    /// <summary>Default: the component's wrap mode, else the clip's.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public float weight = 1f;
    public bool enabled { get; internal set; }
    internal bool Fresh;

    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }
}
