// Who is drawn and with which camera and lights; settings; camera math.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Rendering;

/// <summary>
/// Checks which cameras, renderers, lights and settings the render registry reports as objects are
/// created, switched off and destroyed, and the camera and fog arithmetic. Each test gets its own
/// host and scene, and the registry is taken from that host's runtime. Components enter the
/// registry just by being added to active objects, so the order of creation is part of what is
/// tested. A destroyed object is checked only after a host frame has passed.
/// </summary>
public class RenderRegistryTests : IDisposable
{
    readonly TestHost _host = new();
    readonly RenderRegistry _reg;

    public RenderRegistryTests() { _host.NewScene(); _reg = RenderRegistry.Of(_host.Runtime); }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera is enabled as soon as it is added, so the order of calls to this helper is the
    /// order of enabling that decides ties in depth.
    /// </summary>
    static Camera Cam(string name, float depth, string tag = "Untagged")
    {
        var c = new GameObject(name) { tag = tag }.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void The_highest_depth_camera_renders_ties_go_to_the_last_enabled_and_main_prefers_the_tag()
    {
        var player = Cam("Player", 0, "MainCamera");
        var other = Cam("Other", 0);
        // Both cameras have depth 0, so the later one wins although the earlier one carries the
        // main tag.
        Assert.Same(other, _reg.ActiveCamera);
        var cut = Cam("Cutscene", 5);
        Assert.Same(cut, Camera.current);
        // The two lookups differ: current follows depth, while main stays with the tagged camera
        // under a cutscene of depth 5.
        Assert.Same(player, Camera.main);
        cut.gameObject.SetActive(false);
        Assert.Same(other, _reg.ActiveCamera);
        other.Enabled = false;
        player.Enabled = false;
        // Switching a camera off and on enters it again; with the other two off, it is the one to
        // render.
        player.Enabled = true;
        Assert.Same(player, _reg.ActiveCamera);
        EngineObject.Destroy(player.gameObject);
        // Destruction is carried out during the frame. Afterwards the remaining cameras are
        // disabled or inactive, so main has none to return and gives null.
        _host.Frame();
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Renderers_join_while_enabled_and_active_and_leave_when_switched_off_or_destroyed()
    {
        var box = MeshRenderer.Create("box", PrimitiveType.Box);
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        var text = new GameObject("t").AddComponent<TextMesh>();
        // Mesh renderers have a list of their own, while sprites and text share the second one.
        Assert.Single(_reg.MeshRenderers);
        Assert.Equal(2, _reg.OtherRenderers.Count);
        // Two ways out are covered: deactivating the whole object and disabling just the
        // component.
        box.gameObject.SetActive(false);
        sprite.Enabled = false;
        Assert.Empty(_reg.MeshRenderers);
        Assert.Equal(new Renderer[] { text }, _reg.OtherRenderers);
        box.gameObject.SetActive(true);
        EngineObject.Destroy(text.gameObject);
        _host.Frame();
        Assert.Equal(new[] { box }, _reg.MeshRenderers);
        Assert.Empty(_reg.OtherRenderers);
    }

    /// <summary>
    /// Defaults to a point light of intensity 1; position and range are given each time because the
    /// choice of lights depends on both.
    /// </summary>
    static Light Lamp(string name, Vector3 at, float range, LightType type = LightType.Point, float intensity = 1)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.range = range; l.type = type; l.intensity = intensity;
        return l;
    }

    [Fact]
    public void Lights_are_chosen_directional_first_then_by_how_close_the_eye_is_to_their_reach()
    {
        Lamp("far", new Vector3(30, 0, 0), 5);
        Lamp("around", new Vector3(3, 0, 0), 10);
        Lamp("sun", new Vector3(0, 100, 0), 0, LightType.Directional);
        Lamp("near", new Vector3(1, 0, 0), 0.5f);
        Lamp("off", Vector3.Zero, 10, intensity: 0);
        var picked = new Light[3];
        // From the origin, distance less range is 3 - 10 = -7 for "around", 1 - 0.5 = 0.5 for
        // "near" and 30 - 5 = 25 for "far". By distance alone "near" would come before "around".
        // The sun goes first despite its distance and zero range, and "far" finds no slot left.
        int n = _reg.SelectLights(Vector3.Zero, picked);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "sun", "around", "near" }, picked.Select(l => l.Name));
        // The result is the number of lights chosen, not the array's length: with room for 8, four
        // are found, as the light of intensity 0 is left out.
        Assert.Equal(4, _reg.SelectLights(Vector3.Zero, new Light[8]));
    }

    [Fact]
    public void The_last_enabled_settings_apply_and_fog_thickens_as_its_mode_says()
    {
        // With no settings component in the scene, current still returns an object, with fog off.
        Assert.False(RenderSettings.current.fog);
        var a = new GameObject("a").AddComponent<RenderSettings>();
        var b = new GameObject("b").AddComponent<RenderSettings>();
        Assert.Same(b, RenderSettings.current);
        b.Enabled = false;
        Assert.Same(a, RenderSettings.current);

        a.fog = true;
        a.fogMode = FogMode.Linear; a.fogStartDistance = 10; a.fogEndDistance = 20;
        // The factor is the share of the object's own colour left: (20 - 15) / (20 - 10) = 0.5 at
        // distance 15. It is held at 1 before the start and at 0 past the end.
        Assert.Equal(new[] { 1f, 1f, 0.5f, 0f }, new[] { 0f, 10f, 15f, 25f }.Select(a.FogFactor));
        a.fogMode = FogMode.Exponential; a.fogDensity = 0.1f;
        // Density times distance is 0.1 x 10 = 1. Squaring 1 changes nothing, so the squared mode
        // below expects the same exp(-1).
        Assert.Equal(MathF.Exp(-1f), a.FogFactor(10), 5);
        a.fogMode = FogMode.ExponentialSquared;
        Assert.Equal(MathF.Exp(-1f), a.FogFactor(10), 5);
        a.fog = false;
        Assert.Equal(1f, a.FogFactor(1000));
    }

    public static IEnumerable<object[]> Points() => new[]
    {
        new object[] { new Vector3(0, 0, 5) },
        new object[] { new Vector3(2, 1, 8) },
        new object[] { new Vector3(-3, -2, 4) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_and_screen_points_convert_both_ways(Vector3 p)
    {
        var cam = Cam("c", 0);
        cam.transform.position = new Vector3(0.5f, 1, -2);
        cam.transform.rotation = Rotation.Euler(10, 20, 0);
        // The Z of the screen point carries the depth, without which the way back would give a
        // line rather than one point.
        var s = cam.WorldToScreenPoint(p);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} -> {s} -> {back}");
    }

    [Fact]
    public void Screen_points_run_right_and_down_from_the_top_left()
    {
        var cam = Cam("c", 0);
        // The camera sits unturned at the origin and looks along +Z, so a point straight ahead
        // lands in the middle of a 1280 x 720 screen, with its distance of 5 in Z.
        Assert.Equal(new Vector3(640, 360, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 640 && right.Y == 360);
        // Screen Y grows downward, so a higher point in the world has a smaller Y.
        Assert.True(up.Y < 360 && up.X == 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "behind the camera");
        // A vertical field of view of 60 degrees: a point at the top edge is tan(30) x distance up.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 5, 5)).Y, 2);
    }
}
