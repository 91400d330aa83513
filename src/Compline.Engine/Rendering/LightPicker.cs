// Which lights each draw of a frame is lit with. Once a frame, Gather takes the lights that
// can reach the view (directional ones, and the others whose range sphere meets the view
// volume) with what a shader needs of each. Then Pick, for each draw, keeps the lights whose
// range reaches the draw's box, strongest first by what they can add at the nearest point
// of that box (colour x intensity x the range fade there), leaves out those that could not
// change a pixel, and hands them over sorted by kind (directional, point, spot), so a shader
// can run one plain loop a kind. Nothing here allocates after construction.
using System.Numerics;

namespace Compline.Engine;

public sealed class LightPicker
{
    /// <summary>Most lights one frame considers.</summary>
    public const int MaxCandidates = 64;

    /// <summary>A light adding less than this (of full white) anywhere on a draw is left out: under a quarter of one 8-bit step, highlight included.</summary>
    public const float Negligible = 1f / 1024f;

    readonly Light[] _lights = new Light[MaxCandidates];
    readonly LightType[] _type = new LightType[MaxCandidates];
    readonly float[] _rangeSq = new float[MaxCandidates];
    readonly float[] _strength = new float[MaxCandidates];

    /// <summary>Per candidate: position and 1 / range^2.</summary>
    public Vector4[] PositionInvRangeSq { get; } = new Vector4[MaxCandidates];

    /// <summary>Per candidate: the way the light shines (spot and directional).</summary>
    public Vector3[] Direction { get; } = new Vector3[MaxCandidates];

    /// <summary>Per candidate: colour x intensity.</summary>
    public Vector3[] Radiance { get; } = new Vector3[MaxCandidates];

    /// <summary>Per candidate: cosines of the spot's outer and inner half angles (outer &lt; inner).</summary>
    public Vector2[] SpotCosines { get; } = new Vector2[MaxCandidates];

    public int CandidateCount { get; private set; }

    public LightType TypeOf(int candidate) => _type[candidate];

    /// <summary>Takes this frame's candidates from the registry: lights that can reach what `view` sees from `eye`.</summary>
    public void Gather(RenderRegistry registry, Vector3 eye, in Frustum view)
    {
        int n = registry.SelectLights(eye, view, _lights);
        for (int i = 0; i < n; i++)
        {
            var l = _lights[i];
            var t = l.transform;
            float range = MathF.Max(1e-3f, l.range);
            _type[i] = l.type;
            _rangeSq[i] = range * range;
            PositionInvRangeSq[i] = new Vector4(t.position, 1f / (range * range));
            Direction[i] = t.forward;
            float k = MathF.Max(0f, l.intensity);
            var radiance = new Vector3(l.color.r, l.color.g, l.color.b) * k;
            Radiance[i] = radiance;
            _strength[i] = MathF.Max(radiance.X, MathF.Max(radiance.Y, radiance.Z));
            float outer = MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            float inner = MathF.Cos(Math.Clamp(MathF.Min(l.innerSpotAngle, l.spotAngle - 0.5f), 0f, 179f) * 0.5f * Mathf.Deg2Rad);
            SpotCosines[i] = new Vector2(outer, MathF.Max(inner, outer + 1e-3f));
            _lights[i] = null!;
        }
        CandidateCount = n;
    }

    /// <summary>
    /// Writes into `chosen` the candidates that light a draw with these bounds, at most
    /// `chosen.Length`, the strongest kept; sorted directional, point, spot (each kind in
    /// candidate order). Returns how many, and where the point and the spot lights start.
    /// </summary>
    public int Pick(in Bounds box, Span<int> chosen, out int pointStart, out int spotStart)
        => Pick(box, default, chosen, out pointStart, out spotStart);

    /// <summary>
    /// As above for a draw made of parts inside `box` (a batch's members): a light is taken
    /// by what it adds to the part it reaches best, so one that reaches the box but none of
    /// the parts is left out. No parts: the box alone.
    /// </summary>
    public int Pick(in Bounds box, ReadOnlySpan<Bounds> parts, Span<int> chosen, out int pointStart, out int spotStart)
    {
        int cap = chosen.Length, count = 0;
        Span<float> keys = stackalloc float[cap];
        for (int i = 0; i < CandidateCount; i++)
        {
            float s = _strength[i];
            if (_type[i] != LightType.Directional)
            {
                var p = new Vector3(PositionInvRangeSq[i].X, PositionInvRangeSq[i].Y, PositionInvRangeSq[i].Z);
                float fade = Fade(p, _rangeSq[i], box);
                if (fade > 0f && parts.Length > 0)
                {
                    fade = 0f;
                    foreach (ref readonly var part in parts) fade = MathF.Max(fade, Fade(p, _rangeSq[i], part));
                }
                if (fade <= 0f) continue;
                s *= fade * fade;
            }
            if (s < Negligible) continue;
            if (count == cap && s <= keys[cap - 1]) continue;
            int at = count < cap ? count++ : cap - 1;
            // Insertion into the strongest-first prefix, dropping the weakest when full.
            while (at > 0 && keys[at - 1] < s) { keys[at] = keys[at - 1]; chosen[at] = chosen[at - 1]; at--; }
            keys[at] = s;
            chosen[at] = i;
        }
        var picked = chosen[..count];
        // By kind, then candidate order: the same set always comes out in the same order.
        for (int a = 1; a < count; a++)
        {
            int v = picked[a], b = a - 1;
            while (b >= 0 && Before(v, picked[b])) { picked[b + 1] = picked[b]; b--; }
            picked[b + 1] = v;
        }
        pointStart = 0;
        while (pointStart < count && _type[picked[pointStart]] == LightType.Directional) pointStart++;
        spotStart = pointStart;
        while (spotStart < count && _type[picked[spotStart]] == LightType.Point) spotStart++;
        return count;
    }

    // The range fade at the box's nearest point to p (at most 1; 0 or less out of reach).
    static float Fade(Vector3 p, float rangeSq, in Bounds box)
        => 1f - Vector3.DistanceSquared(p, Vector3.Clamp(p, box.min, box.max)) / rangeSq;

    bool Before(int a, int b)
    {
        int ka = Rank(_type[a]), kb = Rank(_type[b]);
        return ka != kb ? ka < kb : a < b;
    }

    static int Rank(LightType t) => t switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
}
