// A value over time as keys joined by cubic Hermite segments (each key's in and out
// slopes shape its neighbours). Outside the keys the curve holds its end values.
// Evaluating allocates nothing.
namespace Compline.Engine;

[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>The keys in time order (setting sorts a copy).</summary>
    public Keyframe[] keys
    {
        get => _keys;
        set
        {
            var k = (Keyframe[])(value ?? Array.Empty<Keyframe>()).Clone();
            Array.Sort(k, static (a, b) => a.time.CompareTo(b.time));
            _keys = k;
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public float Evaluate(float t)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;
        // The segment [lo, lo+1] holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Adds a key and returns its index; tangents stay as given (zero).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        keys = list.ToArray();
        return Array.FindIndex(_keys, x => x.time == key.time && x.value == key.value);
    }

    /// <summary>Sets every key's tangents for the mode: straight lines between keys, a smooth pass through them, or steps.</summary>
    public void SetTangents(CurveMode mode)
    {
        var k = _keys;
        for (int i = 0; i < k.Length; i++)
        {
            float left = i > 0 ? Slope(k[i - 1], k[i]) : float.NaN;
            float right = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : float.NaN;
            switch (mode)
            {
                case CurveMode.Linear:
                    k[i].inTangent = float.IsNaN(left) ? 0f : left;
                    k[i].outTangent = float.IsNaN(right) ? 0f : right;
                    break;
                case CurveMode.Constant:
                    k[i].inTangent = k[i].outTangent = float.PositiveInfinity;
                    break;
                default:
                    // Interior keys take the mean of their two slopes; end keys the slope beside them.
                    float m = float.IsNaN(left) ? right : float.IsNaN(right) ? left : 0.5f * (left + right);
                    if (float.IsNaN(m)) m = 0f;
                    k[i].inTangent = k[i].outTangent = m;
                    break;
            }
        }
    }

    static float Slope(in Keyframe a, in Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var c = new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
        c.SetTangents(CurveMode.Linear);
        return c;
    }

    /// <summary>Starts and ends flat: a smooth ease between two values.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
