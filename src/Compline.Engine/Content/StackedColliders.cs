// Static colliders of one shape, size and place: copies pasted on top of each other. They
// change nothing in play but cost the physics world time for every pair of them (a few
// thousand at one spot take tens of milliseconds a frame), so validation points them out.
using System.Numerics;

namespace Compline.Engine;

internal static class StackedColliders
{
    // Closer than a millimetre counts as the same place.
    const float Grain = 1e-3f;

    public static void Check(Scene scene, Dictionary<Component, (string File, DataNode At)> positions, ContentErrors warnings)
    {
        var groups = new Dictionary<(string, Type, bool, Vector3, Vector3, Vector4), List<Collider>>();
        foreach (var go in scene.AllObjects())
            foreach (var c in go.GetComponents<Collider>())
            {
                // The scene is not live yet, so a body counts whatever its state: moving things are never stacked statics.
                if (c is not IBoxVolume v || c.GetComponentInParent<Rigidbody>(includeInactive: true) is not null) continue;
                v.GetWorldBox(out var centre, out var half, out var rotation);
                if (!float.IsFinite(centre.LengthSquared()) || !float.IsFinite(half.LengthSquared())) continue;
                // q and -q are one rotation.
                if (rotation.W < 0) rotation = Quaternion.Negate(rotation);
                var key = (Branch(c.transform), c.GetType(), c.IsTrigger, Round(centre), Round(half), new Vector4(Round(new Vector3(rotation.X, rotation.Y, rotation.Z)), MathF.Round(rotation.W / Grain) * Grain));
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Collider>();
                list.Add(c);
            }
        foreach (var list in groups.Values)
        {
            if (list.Count < 2 || !positions.TryGetValue(list[1], out var second)) continue;
            var first = positions.TryGetValue(list[0], out var f) ? $" (the first at {f.File}:{f.At.Line}:{f.At.Column})" : "";
            warnings.Add(second.File, second.At, $"warning: {list.Count} static {list[0].GetType().Name}s of one size at one place ({list[0].transform.Path}){first}; stacked copies cost physics time for every pair");
        }
    }

    // The first two names of the path of the collider's parent.
    static string Branch(Transform t)
    {
        var path = t.parent?.Path ?? "";
        int first = path.IndexOf('/');
        int second = first < 0 ? -1 : path.IndexOf('/', first + 1);
        return second < 0 ? path : path[..second];
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X / Grain) * Grain, MathF.Round(v.Y / Grain) * Grain, MathF.Round(v.Z / Grain) * Grain);
}
