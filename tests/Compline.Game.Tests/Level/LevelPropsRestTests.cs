using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// Every prop and item a built level places rests on what it stands on: a crate on the floor, a
// key on the mantel or in its drawer, and what a crate holds on the floor once the crate is gone. Each new built
// level is checked as soon as its file says built: true.
public class LevelPropsRestTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    // A prop may sit up to 2 cm into its surface or above it (a little over, for rounding); more reads as floating or sunk.
    const float Tolerance = 0.021f;

    [Theory]
    [MemberData(nameof(RepoContent.BuiltLevelCases), MemberType = typeof(RepoContent))]
    public void Every_prop_and_item_rests_on_what_it_stands_on(int activity)
    {
        RepoContent.LoadLevel(_host, activity);
        _host.Frame();
        // The furniture of every zone is solid where the player is (a key on a cellar barrel rests on the barrel once
        // the player is down there), so all three zones are shown for the check.
        var house = GameObject.Find("Environment/House")!.transform;
        foreach (var zone in new[] { "outer", "inner", "lower" }) house.Find(zone)!.gameObject.SetActive(true);
        _host.Frame();
        var root = GameObject.Find($"Activities/Activity{activity}")!.transform;
        var problems = new List<string>();
        foreach (var placed in root.Children)
        {
            foreach (var box in placed.GetComponentsInChildren<BoxCollider>(true))
            {
                // A thing of its own: an item (it has a body) or a placed prop (a collider on the placed object).
                if (box.IsTrigger || !(box.GetComponent<Rigidbody>() is not null || box.transform == placed)) continue;
                // What is switched off stays out of play, except what a crate holds: breaking it lets that go.
                if (!box.gameObject.activeInHierarchy && box.transform.parent?.GetComponent<Crate>() is null) continue;
                // What the level holds in the air (a kinematic body with its collider off, a key that key.Unfreeze lets fall) is out of play until it falls.
                if (!box.Enabled && box.GetComponent<Rigidbody>() is { IsKinematic: true }) continue;
                var (bottom, centre) = Bottom(box);
                // What it stands on is not itself, and not a crate holding it: a crate's content lies where the crate stood
                // once the crate is broken. (A drawer's key lies on the drawer.)
                var crate = box.transform.parent?.GetComponentInParent<Crate>(true)?.transform;
                var hit = Physics.RaycastAll(centre with { Y = bottom + 0.3f }, -Vector3.UnitY, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                    .Where(h => !h.Collider.transform.IsChildOf(box.transform) && (crate is null || !h.Collider.transform.IsChildOf(crate)))
                    .OrderBy(h => h.Distance).FirstOrDefault();
                // Inside a piece that has no solid floor of its own (a drawer), the drawn floor counts.
                var drawn = placed.GetComponentsInChildren<MeshRenderer>()
                    .Where(r => !r.transform.IsChildOf(box.transform) && (crate is null || !r.transform.IsChildOf(crate)))
                    .Select(r => r.bounds)
                    .Where(b => centre.X >= b.min.X && centre.X <= b.max.X && centre.Z >= b.min.Z && centre.Z <= b.max.Z && b.max.Y <= bottom + Tolerance)
                    .Select(b => (float?)b.max.Y).Max();
                if (hit.Collider is null && drawn is null) { problems.Add($"{box.transform.Path}: nothing under it"); continue; }
                bool onDrawn = drawn is { } d && (hit.Collider is null || d > hit.Point.Y);
                float surface = onDrawn ? drawn!.Value : hit.Point.Y;
                float gap = bottom - surface;
                string under = onDrawn ? "the drawn surface under it" : hit.Collider!.transform.Path;
                if (MathF.Abs(gap) > Tolerance) problems.Add($"{box.transform.Path}: {(gap > 0 ? "floats" : "sinks")} {MathF.Abs(gap):0.000} m {(gap > 0 ? "above" : "into")} {under}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The lowest point of a box collider in the world, and the point of its base under its centre.
    static (float Bottom, Vector3 Centre) Bottom(BoxCollider box)
    {
        var m = box.transform.localToWorldMatrix;
        float min = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            min = MathF.Min(min, Vector3.Transform(corner, m).Y);
        }
        return (min, Vector3.Transform(box.Center, m));
    }
}
