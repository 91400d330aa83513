// Keyframed curves on an object's hierarchy and events at times, played by an Animator state,
// an Animation component or a timeline's animation track. Clips come from content files
// (content/animation/*.clip.yaml) or are built in code.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Holds the data of one clip and offers builders that turn typed keys into the flat arrays a
/// ClipCurve takes. The builders with keys follow one path: check the arguments, flatten times and
/// values, call SetKeys, then AddCurve. Because AddCurve comes last, a call that throws leaves the
/// clip unchanged. Playback position is not stored here, so several players can use one clip. The
/// length follows the curves and events until it is set.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    public string name;
    public WrapMode wrapMode = WrapMode.Once;
    public float frameRate = 60f;
    public readonly List<ClipCurve> curves = new();
    /// <summary>
    /// AddEvent keeps this sorted by time; adding to the list directly, or changing an event's time
    /// afterwards, does not.
    /// </summary>
    public readonly List<AnimationEvent> events = new();
    /// <summary>
    /// Null means the length is worked out from the content on each read.
    /// </summary>
    float? _length;

    public AnimationClip(string name = "clip") => this.name = name;

    /// <summary>Seconds: as set, or the time of the last key or event.</summary>
    public float length
    {
        get
        {
            // A set length wins even when it is shorter than the last key. Otherwise curves and
            // events added later still count, and an empty clip has length 0.
            if (_length is { } l) return l;
            float t = 0;
            foreach (var c in curves) t = MathF.Max(t, c.LastKeyTime);
            foreach (var e in events) t = MathF.Max(t, e.time);
            return t;
        }
        // NaN fails the first comparison and infinity the second, so neither can reach the
        // players' wrap arithmetic.
        set => _length = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "a clip's length is a finite number of seconds, not negative");
    }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public ClipCurve AddCurve(ClipCurve curve)
    {
        curves.Add(curve);
        return curve;
    }

    /// <summary>A position, Euler rotation or scale curve.</summary>
    public ClipCurve SetCurve(string path, ClipProperty property, KeyInterpolation interpolation, params (float time, Vector3 value)[] keys)
    {
        // Refused before anything is built; a quaternion, for one, needs four values per key and
        // has its own method.
        if (ClipCurve.DimsOf(property) != 3) throw new ArgumentException($"{property} does not take 3-vectors", nameof(property));
        var c = new ClipCurve(path, property, interpolation: interpolation);
        var t = new float[keys.Length];
        var v = new float[keys.Length * 3];
        // Values lie key after key, so the second key of three fills v[3] to v[5].
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i * 3] = keys[i].value.X; v[i * 3 + 1] = keys[i].value.Y; v[i * 3 + 2] = keys[i].value.Z; }
        c.SetKeys(t, v);
        return AddCurve(c);
    }

    /// <summary>A quaternion rotation curve.</summary>
    public ClipCurve SetRotationCurve(string path, KeyInterpolation interpolation, params (float time, Quaternion value)[] keys)
    {
        var c = new ClipCurve(path, ClipProperty.Quaternion, interpolation: interpolation);
        var t = new float[keys.Length];
        var v = new float[keys.Length * 4];
        // Four values per key in the order X, Y, Z, W; the second key starts at v[4].
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i * 4] = keys[i].value.X; v[i * 4 + 1] = keys[i].value.Y; v[i * 4 + 2] = keys[i].value.Z; v[i * 4 + 3] = keys[i].value.W; }
        c.SetKeys(t, v);
        return AddCurve(c);
    }

    /// <summary>A component member curve: <paramref name="componentMember"/> is "Type.member" (e.g. "CanvasGroup.alpha").</summary>
    public ClipCurve SetCurve(string path, string componentMember, KeyInterpolation interpolation, params (float time, float value)[] keys)
    {
        // Splits at the last dot, so a type name may hold dots itself: "A.B.alpha" gives "A.B" and
        // "alpha". A missing dot, or one at either end, is refused.
        int dot = componentMember.LastIndexOf('.');
        if (dot <= 0 || dot == componentMember.Length - 1) throw new ArgumentException($"'{componentMember}' is not Component.member", nameof(componentMember));
        var c = new ClipCurve(path, ClipProperty.Member, componentMember[..dot], componentMember[(dot + 1)..], interpolation);
        c.SetKeys(keys.Select(k => k.time).ToArray(), keys.Select(k => k.value).ToArray());
        return AddCurve(c);
    }

    /// <summary>An active-flag curve (always stepped).</summary>
    public ClipCurve SetActiveCurve(string path, params (float time, bool active)[] keys)
    {
        var c = new ClipCurve(path, ClipProperty.Active, interpolation: KeyInterpolation.Step);
        // Flags are stored as 1 and 0, and Step keeps values between them from arising.
        c.SetKeys(keys.Select(k => k.time).ToArray(), keys.Select(k => k.active ? 1f : 0f).ToArray());
        return AddCurve(c);
    }

    public AnimationEvent AddEvent(AnimationEvent e)
    {
        // Walks back from the end past later events only, so events at equal times keep the order
        // they were added in: adding 1 to 0, 1, 2 puts it at index 2.
        int i = events.Count;
        while (i > 0 && events[i - 1].time > e.time) i--;
        events.Insert(i, e);
        return e;
    }

    public AnimationEvent AddEvent(float time, string functionName) => AddEvent(new AnimationEvent { time = time, functionName = functionName });

    public override string ToString() => name;
}
