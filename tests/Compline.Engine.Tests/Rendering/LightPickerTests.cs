// Which lights a frame and each of its draws are lit with: the view volume, the frame's
// candidates, and the strongest-first pick for a draw's box.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Rendering;

public class LightPickerTests : IDisposable
{
    readonly TestHost _host = new();
    readonly RenderRegistry _reg;

    public LightPickerTests() { _host.NewScene(); _reg = RenderRegistry.Of(_host.Runtime); }

    public void Dispose() => _host.Dispose();

    // A camera at the origin looking along +Z: 60 degrees high, 16:9, 0.3 to 100 m.
    static Frustum View()
    {
        var c = new GameObject("cam").AddComponent<Camera>();
        c.farClipPlane = 100f;
        return Frustum.Of(c, 16f / 9f);
    }

    static Light Lamp(string name, Vector3 at, float range, LightType type = LightType.Point, float intensity = 1f, Color? color = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = type; l.range = range; l.intensity = intensity; l.color = color ?? Color.white;
        return l;
    }

    [Theory]
    [InlineData(0, 0, 10, 0.1f, true)]      // straight ahead
    [InlineData(0, 0, -5, 1, false)]        // behind the eye
    [InlineData(0, 0, -5, 6, true)]         // behind, but reaching past the near plane
    [InlineData(30, 0, 10, 1, false)]       // far to the right of the view
    [InlineData(30, 0, 10, 25, true)]       // ... with a reach into it
    [InlineData(0, 20, 10, 2, false)]       // above the view
    [InlineData(0, 0, 120, 10, false)]      // beyond the far plane
    [InlineData(0, 0, 105, 10, true)]       // straddling it
    public void A_sphere_is_outside_the_view_only_when_wholly_behind_one_plane(float x, float y, float z, float radius, bool inside)
        => Assert.Equal(inside, View().Intersects(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(0, 1, -3, 1, 1, 1, false)]   // a box behind the eye
    [InlineData(0, 1, -3, 1, 1, 8, true)]    // a long wall from behind the eye into the view
    [InlineData(-20, 1, 5, 2, 2, 2, false)]  // off to the left
    [InlineData(-20, 1, 5, 40, 2, 2, true)]  // a floor across the whole view
    public void A_box_is_outside_the_view_only_when_wholly_behind_one_plane(float x, float y, float z, float sx, float sy, float sz, bool inside)
        => Assert.Equal(inside, View().Intersects(new Bounds(new Vector3(x, y, z), new Vector3(sx, sy, sz))));

    [Fact]
    public void The_frame_leaves_out_lights_whose_reach_misses_the_view_but_keeps_directional_ones()
    {
        Lamp("ahead", new Vector3(0, 1, 8), 4);
        Lamp("behind", new Vector3(0, 1, -8), 4);
        Lamp("behind but reaching in", new Vector3(0, 1, -3), 6);
        Lamp("moon", new Vector3(0, 30, -50), 0, LightType.Directional);
        Lamp("off", new Vector3(0, 1, 8), 4, intensity: 0);
        var picked = new Light[8];
        int n = _reg.SelectLights(Vector3.Zero, View(), picked);
        Assert.Equal(new[] { "moon", "behind but reaching in", "ahead" }, picked.Take(n).Select(l => l.Name));
    }

    static int[] Pick(LightPicker p, Bounds box, int cap, out int pointStart, out int spotStart)
    {
        var chosen = new int[cap];
        int n = p.Pick(box, chosen, out pointStart, out spotStart);
        return chosen.Take(n).ToArray();
    }

    [Fact]
    public void A_draw_gets_the_lights_reaching_its_box_sorted_by_kind_the_strongest_kept_when_there_are_too_many()
    {
        // A wall 4 m wide at z = 5; lamps in front of it at several distances and brightnesses.
        var wall = new Bounds(new Vector3(0, 1.5f, 5), new Vector3(4, 3, 0.2f));
        var dimNear = Lamp("dim near", new Vector3(0, 1.5f, 4.5f), 3, intensity: 0.1f);
        var brightFar = Lamp("bright far", new Vector3(1, 1.5f, 2.5f), 6, intensity: 2f);
        var spot = Lamp("spot", new Vector3(-1, 2.5f, 3), 5, LightType.Spot, 1.5f);
        Lamp("short", new Vector3(0, 1.5f, 1), 3);                      // 3.9 m from the wall: out of reach
        Lamp("edge", new Vector3(0, 1.5f, 1.9f), 3.01f, intensity: 1f); // reaches it with a fade of 1e-5
        var moon = Lamp("moon", new Vector3(0, 30, 0), 0, LightType.Directional, 0.5f);
        var picker = new LightPicker();
        picker.Gather(_reg, Vector3.Zero, View());
        string Name(int i) => new[] { dimNear, brightFar, spot, moon }.First(l => l.transform.position == new Vector3(picker.PositionInvRangeSq[i].X, picker.PositionInvRangeSq[i].Y, picker.PositionInvRangeSq[i].Z)).Name;

        var all = Pick(picker, wall, 8, out int ps, out int ss);
        // Within a kind, in the frame's order (lights around the eye first); the faint "edge" and out-of-reach "short" are left out.
        Assert.Equal(new[] { "moon", "bright far", "dim near", "spot" }, all.Select(Name));
        Assert.Equal(new[] { LightType.Directional, LightType.Point, LightType.Point, LightType.Spot }, all.Select(picker.TypeOf));
        Assert.Equal((1, 3), (ps, ss));

        // Room for two: the bright lamp 2.5 m away outshines the dim one beside the wall.
        var two = Pick(picker, wall, 2, out ps, out ss);
        Assert.Equal(new[] { "bright far", "spot" }, two.Select(Name));
        Assert.Equal((0, 1), (ps, ss));

        // A box out of every lamp's reach keeps only the moon.
        var far = Pick(picker, new Bounds(new Vector3(0, 1, 40), Vector3.One), 8, out ps, out ss);
        Assert.Equal(new[] { "moon" }, far.Select(Name));
        Assert.Equal((1, 1), (ps, ss));
    }

    [Fact]
    public void A_draw_of_parts_gets_only_the_lights_that_reach_a_part_ranked_by_the_part_they_reach_best()
    {
        // A batch box 10 m long holding two 1 m crates, one at each end.
        var box = new Bounds(new Vector3(0, 0.5f, 10), new Vector3(10, 1, 1));
        var parts = new[] { new Bounds(new Vector3(-4.5f, 0.5f, 10), Vector3.One), new Bounds(new Vector3(4.5f, 0.5f, 10), Vector3.One) };
        Lamp("middle", new Vector3(0, 0.5f, 10), 3);                    // inside the box, 4 m from either crate
        Lamp("by the left crate", new Vector3(-4.5f, 2.5f, 10), 3, intensity: 0.3f);
        Lamp("bright, just reaching the right crate", new Vector3(4.5f, 4f, 10), 3.6f, intensity: 1.5f);
        var picker = new LightPicker();
        picker.Gather(_reg, new Vector3(0, 1, 0), View());
        float X(int i) => picker.PositionInvRangeSq[i].X;

        // By the box alone, the lamp between the crates is all of them and the strongest.
        var whole = new int[8];
        Assert.Equal(3, picker.Pick(box, whole, out _, out _));
        Assert.Equal(1, picker.Pick(box, whole.AsSpan(0, 1), out _, out _));
        Assert.Equal(0f, X(whole[0]));

        var one = new int[1];
        Assert.Equal(1, picker.Pick(box, parts, one, out _, out _));
        // Near its crate the dim lamp adds more than the bright one at the edge of its reach.
        Assert.Equal(-4.5f, X(one[0]));
        var chosen = new int[8];
        int n = picker.Pick(box, parts, chosen, out _, out _);
        Assert.Equal(new[] { -4.5f, 4.5f }, chosen.Take(n).Select(X).Order());
    }
}
