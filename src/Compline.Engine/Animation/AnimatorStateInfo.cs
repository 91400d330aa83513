namespace Compline.Engine;

/// <summary>Where a layer of an animator is: its state, how far through it (normalised, growing past 1), and the state's length.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    public readonly string layerName;
    public readonly string tag;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string name, string layerName, string tag, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name; this.layerName = layerName; this.tag = tag;
        this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop;
    }

    /// <summary>True for the state's name or "Layer.State".</summary>
    public bool IsName(string n) => n == name || (n.Length == layerName.Length + 1 + name.Length && n.StartsWith(layerName, StringComparison.Ordinal) && n[layerName.Length] == '.' && n.EndsWith(name, StringComparison.Ordinal));

    public bool IsTag(string t) => t == tag;

    public int shortNameHash => Animator.StringToHash(name);
}
