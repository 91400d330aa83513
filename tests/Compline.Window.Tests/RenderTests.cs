// The real renderer under a display: lighting, batching, blending, the overlay, screenshots.
using System.Numerics;
using Compline.Engine;
using Compline.Raylib;
using EngineColor = Compline.Engine.Color;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class RenderTests
{
    readonly WindowFixture _w;

    public RenderTests(WindowFixture w) => _w = w;

    static Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    static Light AddLight(Vector3 position, EngineColor color, float intensity, float range)
    {
        var go = new GameObject("Light");
        go.transform.position = position;
        var l = go.AddComponent<Light>();
        l.color = color; l.intensity = intensity; l.range = range;
        return l;
    }

    Frame Render(Runtime rt, int frames = 2)
    {
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        var px = _w.Backend.CaptureFrame(out int width, out int height);
        Assert.NotNull(px);
        return new Frame(px!, width, height);
    }

    [WindowFact]
    public void A_lit_wall_is_brighter_than_an_unlit_one_and_the_frame_is_not_uniform()
    {
        var rt = _w.NewRuntime();
        try
        {
            var settings = new GameObject("Lighting").AddComponent<RenderSettings>();
            settings.ambientLight = new EngineColor(0.08f, 0.08f, 0.1f);
            AddCamera(new Vector3(0, 1.5f, -6), new Vector3(0, 1.5f, 0));
            var plaster = Assets.Get<Material>("plaster");
            var left = MeshRenderer.Create("LitWall", PrimitiveType.Box, plaster);
            left.transform.position = new Vector3(-1.6f, 1.5f, 0);
            left.transform.localScale = new Vector3(3f, 3f, 0.2f);
            var right = MeshRenderer.Create("DarkWall", PrimitiveType.Box, plaster);
            right.transform.position = new Vector3(1.6f, 1.5f, 0);
            right.transform.localScale = new Vector3(3f, 3f, 0.2f);
            // A warm lamp in front of the left wall only; the right one has the ambient light alone.
            AddLight(new Vector3(-1.6f, 1.5f, -1.2f), new EngineColor(1f, 0.85f, 0.6f), 2f, 3.2f);

            var f = Render(rt);
            Assert.True(_w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "lit-and-unlit-walls.png")));
            double lit = f.Brightness(0.18, 0.3, 0.42, 0.7), dark = f.Brightness(0.58, 0.3, 0.82, 0.7);
            Assert.True(lit > dark + 40, $"lit wall {lit:0.0} vs unlit wall {dark:0.0}");
            Assert.True(dark > 2, $"the unlit wall still shows its ambient light ({dark:0.0})");
            Assert.True(f.Spread() > 10, $"frame spread {f.Spread():0.0}");
        }
        finally { rt.Shutdown(); }
    }
}
