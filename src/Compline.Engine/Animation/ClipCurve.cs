// One keyframed track of a clip: a property of the object at a path below the animated
// object ("" for the object itself, "Hinge/Leaf" for a grandchild), with its keys.
using System.Numerics;

namespace Compline.Engine;

public sealed class ClipCurve
{
    public string path;
    /// <summary>
    /// Sets how many values each key takes, and that stride is worked out again on every read, so
    /// after SetKeys it must not change to a property with another Dims.
    /// </summary>
    public ClipProperty property;
    /// <summary>For <see cref="ClipProperty.Member"/>: the component's type name and the member's name.</summary>
    public string componentType;
    public string member;
    public KeyInterpolation interpolation;

    /// <summary>
    /// Parallel arrays: key i has its time at _times[i] and its values from _values[i * Dims] on.
    /// </summary>
    float[] _times = Array.Empty<float>();
    float[] _values = Array.Empty<float>();

    public ClipCurve(string path, ClipProperty property, string componentType = "", string member = "", KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        this.path = path ?? "";
        this.property = property;
        this.componentType = componentType ?? "";
        this.member = member ?? "";
        this.interpolation = interpolation;
    }

    public int Dims => DimsOf(property);

    public static int DimsOf(ClipProperty p) => p switch
    {
        ClipProperty.Position or ClipProperty.Rotation or ClipProperty.Scale => 3,
        ClipProperty.Quaternion => 4,
        _ => 1,
    };

    public int keyCount => _times.Length;

    public float LastKeyTime => _times.Length == 0 ? 0f : _times[^1];

    public float KeyTime(int i) => _times[i];

    /// <summary>
    /// A view into the stored array, not a copy; key 2 of a Quaternion curve covers values 8 to 11.
    /// </summary>
    public ReadOnlySpan<float> KeyValue(int i) => _values.AsSpan(i * Dims, Dims);

    /// <summary>Sets the keys: times ascending, values <see cref="Dims"/> per key.</summary>
    public void SetKeys(float[] times, float[] values)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        // Three Position keys, for example, need exactly nine values.
        if (values.Length != times.Length * Dims) throw new ArgumentException($"{times.Length} keys of {property} need {times.Length * Dims} values, got {values.Length}", nameof(values));
        // Equal times pass and make a jump in the curve. The negated test also refuses a NaN,
        // which a plain "less than" would let through.
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1])) throw new ArgumentException($"key times must not decrease (key {i}: {times[i]} after {times[i - 1]})", nameof(times));
        // Copies, so later edits to the caller's arrays cannot upset the order just checked.
        _times = (float[])times.Clone();
        _values = (float[])values.Clone();
    }

    /// <summary>The curve's value at time <paramref name="t"/> (clamped to its keys) into <paramref name="dst"/>.</summary>
    public void Sample(float t, Span<float> dst)
    {
        int d = Dims, n = _times.Length;
        // A curve without keys samples as zeros. In every case dst must hold at least Dims values.
        if (n == 0) { dst[..d].Clear(); return; }
        if (t <= _times[0] || n == 1) { _values.AsSpan(0, d).CopyTo(dst); return; }
        if (t >= _times[n - 1]) { _values.AsSpan((n - 1) * d, d).CopyTo(dst); return; }
        // Binary search keeping _times[lo] <= t < _times[hi], which the two end checks above make
        // true at the start. With times 0, 1, 2, 3 and t = 1.5 it ends at lo = 1, hi = 2, so f
        // below is 0.5. When t falls on repeated times, lo is the last of them.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        if (interpolation == KeyInterpolation.Step) { _values.AsSpan(lo * d, d).CopyTo(dst); return; }
        float span = _times[hi] - _times[lo];
        float f = span > 0 ? (t - _times[lo]) / span : 1f;
        int a = lo * d, b = hi * d;
        if (property == ClipProperty.Quaternion)
        {
            var qa = new Quaternion(_values[a], _values[a + 1], _values[a + 2], _values[a + 3]);
            var qb = new Quaternion(_values[b], _values[b + 1], _values[b + 2], _values[b + 3]);
            // Slerp expects unit quaternions, so keys are normalised here rather than required to
            // be stored that way.
            var q = Quaternion.Slerp(Quaternion.Normalize(qa), Quaternion.Normalize(qb), f);
            dst[0] = q.X; dst[1] = q.Y; dst[2] = q.Z; dst[3] = q.W;
            return;
        }
        // Each component moves on its own, so an angle going from 350 to 10 degrees passes through
        // 180 at the midpoint instead of crossing 0.
        for (int i = 0; i < d; i++) dst[i] = _values[a + i] + (_values[b + i] - _values[a + i]) * f;
    }

    public override string ToString() => property == ClipProperty.Member ? $"{path}:{componentType}.{member}" : $"{path}:{property}";
}
