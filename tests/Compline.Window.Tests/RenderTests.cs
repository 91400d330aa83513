// The real renderer under a display: lighting, batching, blending, the overlay, screenshots.
using System.Numerics;
using Compline.Engine;
using Compline.Raylib;
using EngineColor = Compline.Engine.Color;

namespace Compline.Window.Tests;

/// <summary>
/// Checks the real renderer by what it puts on screen: a test takes a new Runtime from the window
/// fixture, builds a small scene in code, steps whole frames and reads the pixels back.
/// Expectations are mostly loose, as brightness margins or counts of differing pixels, and camera
/// projections say which pixel to look at. The backend belongs to the fixture and outlives each
/// runtime, so its last picture, LastFrame counts and upload counter must be read before another
/// scene is rendered. The runtime is shut down in a finally block, so a failed assertion doesn't
/// leave its scene behind for the next test.
/// </summary>
[Collection("window")]
public sealed class RenderTests
{
    /// <summary>
    /// Handed in by xUnit through the collection; the class gets a new instance for each test, but
    /// this fixture and its window are shared.
    /// </summary>
    readonly WindowFixture _w;

    public RenderTests(WindowFixture w) => _w = w;

    /// <summary>
    /// The position must be set before LookAt, because the direction is worked out from where the
    /// object stands. Every camera made here carries the MainCamera tag, so a test with two of them
    /// tells them apart by depth and active state.
    /// </summary>
    static Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Leaves the light's type at the component's default; a test that wants a spot or a sun sets
    /// the type and aims the transform afterwards.
    /// </summary>
    static Light AddLight(Vector3 position, EngineColor color, float intensity, float range)
    {
        var go = new GameObject("Light");
        go.transform.position = position;
        var l = go.AddComponent<Light>();
        l.color = color; l.intensity = intensity; l.range = range;
        return l;
    }

    /// <summary>
    /// Steps the frames at a fixed 1/60 s, so the result doesn't hang on wall-clock time, and
    /// captures only the last one. LastFrame then describes the same frame as the returned pixels.
    /// </summary>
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
            // The ambient light is low but not zero: the unlit wall must stay far darker than the
            // lit one and still come out above black.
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
            // Saved ahead of the brightness checks, so the picture is there to look at when one of
            // them fails.
            Assert.True(_w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "lit-and-unlit-walls.png")));
            // The rectangles are fractions of the frame given as left, top, right, bottom: one
            // lies left of the middle on the lit wall, the other right of it on the dark wall.
            double lit = f.Brightness(0.18, 0.3, 0.42, 0.7), dark = f.Brightness(0.58, 0.3, 0.82, 0.7);
            Assert.True(lit > dark + 40, $"lit wall {lit:0.0} vs unlit wall {dark:0.0}");
            Assert.True(dark > 2, $"the unlit wall still shows its ambient light ({dark:0.0})");
            Assert.True(f.Spread() > 10, $"frame spread {f.Spread():0.0}");
        }
        finally { rt.Shutdown(); }
    }

    /// <summary>Draws into the frame's 2D layer before rendering, as the UI does.</summary>
    sealed class OverlayPainter(Action<DrawList2D> paint) : IEngineSystem
    {
        /// <summary>
        /// Runs inside rt.Frame and not when the system is added, so the paint action is repeated
        /// on each frame and draws into whichever runtime is current then.
        /// </summary>
        public void OnPreRender() => paint(Runtime.Current.Overlay);
    }

    /// <summary>
    /// The same material string gives back the same shared material, which the fading test asserts,
    /// so boxes made from equal strings can be batched together.
    /// </summary>
    static MeshRenderer Box(string material, Vector3 position, Vector3 size, bool isStatic = false)
    {
        var r = MeshRenderer.Create("Box", PrimitiveType.Box, Assets.Get<Material>(material));
        r.transform.position = position;
        r.transform.localScale = size;
        r.isStatic = isStatic;
        return r;
    }

    // A house-like grid of wall segments in five materials over three textures (two pairs
    // differ only in colour and tiling, so they share a batch).
    static void BuildRooms(bool isStatic)
    {
        // A row has 30 boxes, a multiple of 5, so each column keeps one material: the first box of
        // row 1 has n = 30 and 30 % 5 = 0, plaster again. Boxes are 0.45 wide at steps of 0.5 and
        // 0.3 deep at steps of 1.2, so none overlap and draw order can't change the picture.
        string[] mats = { "plaster #c8c0b0", "wood #9a7050", "stone", "plaster #7088c0 tile=3x2", "wood #503020 tile=0.5" };
        int n = 0;
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 30; x++, n++)
                Box(mats[n % 5], new Vector3(-7.5f + x * 0.5f, 0.4f + (x + z) % 4 * 0.3f, z * 1.2f), new Vector3(0.45f, 0.8f, 0.3f), isStatic);
    }

    /// <summary>
    /// Renders the same rooms twice, once flagged static and once as loose meshes, and compares
    /// both the draw counts and the pixels. The counts prove that the two paths really were taken;
    /// without them two identical pictures would say nothing about batching.
    /// </summary>
    [WindowFact]
    public void Static_geometry_draws_in_a_few_batches_and_looks_the_same_as_drawn_one_by_one()
    {
        Frame Scene(bool isStatic, out FrameCounts counts)
        {
            var rt = _w.NewRuntime();
            try
            {
                // Without isStatic and with batching of still objects put off, every box is drawn alone.
                var planner = RenderRegistry.Of(rt).Batches;
                // Only three frames are rendered, fewer than 30, so in the static scene it is the
                // isStatic flag that makes the batches and not boxes having stood still long
                // enough.
                planner.StillFramesToBatch = isStatic ? 30 : int.MaxValue;
                // Cells of 8 m, one storey high, so the rooms fall into a known few.
                planner.CellSize = 8f;
                AddCamera(new Vector3(0, 4, -8), new Vector3(0, 0.5f, 5));
                AddLight(new Vector3(-3, 2.5f, 3), new EngineColor(1f, 0.9f, 0.7f), 1.5f, 8f);
                AddLight(new Vector3(4, 2.5f, 6), new EngineColor(0.6f, 0.7f, 1f), 1.5f, 8f);
                BuildRooms(isStatic);
                var f = Render(rt, 3);
                // Copied out here because the next Scene call renders on the same backend and
                // replaces LastFrame.
                counts = _w.Backend.LastFrame;
                return f;
            }
            finally { rt.Shutdown(); }
        }

        var batched = Scene(true, out var b);
        // Must come before the second Scene call, or the file would show the boxes drawn one by
        // one.
        _w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "static-batches.png"));
        var single = Scene(false, out var s);
        // 10 rows of 30 boxes, each drawn as a mesh of its own.
        Assert.Equal(300, s.DynamicMeshes);
        Assert.Equal(0, b.DynamicMeshes);
        // Three textures over the four 8 m cells the rooms touch.
        Assert.InRange(b.Batches, 3, 12);
        // Adds up the red and green differences and divides by the number of pixels. If 1% of the
        // pixels are off by 40 the mean is 0.4 and passes; at 2% it is 0.8 and fails. Subtracting
        // bytes gives an int in C#, so a negative difference doesn't wrap before Math.Abs.
        double diff = 0;
        for (int i = 0; i < batched.Rgba.Length; i += 4) diff += Math.Abs(batched.Rgba[i] - single.Rgba[i]) + Math.Abs(batched.Rgba[i + 1] - single.Rgba[i + 1]);
        diff /= batched.Rgba.Length / 4;
        Assert.True(diff < 0.5, $"mean difference per pixel {diff:0.000}");
    }

    // Batches go straight through rlgl with the frame's world matrices, single meshes through
    // DrawMesh with their own: in near-to-far order the two kinds take turns on the same
    // programs, and each must find its own matrices, texture and colour in place.
    [WindowFact]
    public void Batches_and_single_meshes_drawn_in_turn_look_the_same_as_all_drawn_one_by_one()
    {
        // Three programs (matte, glossy, unlit) over the alternating boxes: each program draws a
        // batch, then a single mesh, then a batch again.
        string[] mats = { "plaster #c8c0b0 tile=2", "wood #9a7050 gloss=0.6", "#e0e0ff unlit" };
        // Box i takes mats[i % 3] and is static when mixed is true and i is even. The matte
        // material therefore gets boxes 0, 3, 6 and 9 as batch, single, batch, single, and the
        // other two materials alternate in the same way.
        Frame Scene(bool mixed, out FrameCounts counts)
        {
            var rt = _w.NewRuntime();
            try
            {
                // Keeps the odd boxes out of batches however long they stand still, so isStatic
                // alone decides which path a box takes.
                RenderRegistry.Of(rt).Batches.StillFramesToBatch = int.MaxValue;
                AddCamera(new Vector3(0, 2.2f, -4), new Vector3(0, 0.6f, 8));
                AddLight(new Vector3(-2, 2.5f, 2), new EngineColor(1f, 0.9f, 0.7f), 1.5f, 8f);
                AddLight(new Vector3(2, 2.5f, 9), new EngineColor(0.6f, 0.7f, 1f), 1.5f, 8f);
                // One box a 3 m cell along the view, every other one batched, so batches and
                // single meshes alternate from near to far, in every program.
                for (int i = 0; i < 10; i++)
                    Box(mats[i % mats.Length], new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0.5f, 0.5f + i * 1.5f), new Vector3(1.1f, 1f, 0.6f), mixed && i % 2 == 0);
                var f = Render(rt, 3);
                counts = _w.Backend.LastFrame;
                return f;
            }
            finally { rt.Shutdown(); }
        }

        var mixed = Scene(true, out var m);
        _w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "batches-and-singles.png"));
        var single = Scene(false, out var s);
        // Shows that the reference picture holds no batch at all.
        Assert.Equal((0, 10), (s.Batches, s.DynamicMeshes));
        // The five static boxes stand at z = 0.5, 3.5, 6.5, 9.5 and 12.5, each in a 3 m cell of
        // its own, so none can merge with another and each makes one batch.
        Assert.Equal((5, 5), (m.Batches, m.DynamicMeshes));
        // Counts pixels whose three channel differences add up to more than 12, instead of taking
        // a mean: one box with a wrong matrix or colour is a compact patch that an average over
        // the whole frame could hide.
        int off = 0;
        for (int i = 0; i < mixed.Rgba.Length; i += 4)
            if (Math.Abs(mixed.Rgba[i] - single.Rgba[i]) + Math.Abs(mixed.Rgba[i + 1] - single.Rgba[i + 1]) + Math.Abs(mixed.Rgba[i + 2] - single.Rgba[i + 2]) > 12) off++;
        Assert.True(off < 50, $"{off} pixels differ");
    }

    // A lit program is built for so many lights of each kind; each kind's loop must read its own
    // lights. Lights that cannot reach the seen face (a sun shining away from it, a lamp behind
    // the wall) change the program the wall is drawn with but not one pixel of it.
    [WindowFact]
    public void A_spot_lights_a_wall_the_same_with_lights_of_other_kinds_that_do_not_reach_its_face()
    {
        // The wall is centred at z = 0.2 and 0.2 deep, so the face the camera sees is at z = 0.1
        // and looks towards negative z. Only the spot stands on that side of it.
        Frame Scene(bool others)
        {
            var rt = _w.NewRuntime();
            try
            {
                new GameObject("Lighting").AddComponent<RenderSettings>().ambientLight = new EngineColor(0.05f, 0.05f, 0.06f);
                AddCamera(new Vector3(0, 1.5f, -5), new Vector3(0, 1.5f, 0));
                Box("plaster #c8c0b0", new Vector3(0, 1.5f, 0.2f), new Vector3(6f, 3f, 0.2f));
                var spot = AddLight(new Vector3(0.5f, 2.5f, -2.5f), new EngineColor(1f, 0.9f, 0.7f), 2f, 8f);
                spot.type = LightType.Spot;
                spot.spotAngle = 50f;
                // Aims at a point on the seen face itself, a little right of the middle, where the
                // brightness check below looks for the lit patch.
                spot.transform.LookAt(new Vector3(0.5f, 1.5f, 0.1f));
                if (others)
                {
                    // The sun looks from z = 0 towards z = -1, so its light travels the way the
                    // seen face points and can strike only the back of the wall.
                    var sun = AddLight(new Vector3(0, 5, 0), new EngineColor(0.5f, 0.6f, 1f), 1f, 10f);
                    sun.type = LightType.Directional;
                    sun.transform.LookAt(new Vector3(0, 5, -1));
                    // This lamp's range of 4 does reach the wall from z = 1.5; it is the facing
                    // that keeps its light off the seen side, not the distance. A shader that read
                    // the wrong light's data would show it as red.
                    AddLight(new Vector3(-1f, 1.5f, 1.5f), new EngineColor(1f, 0.2f, 0.2f), 2f, 4f);
                }
                return Render(rt);
            }
            finally { rt.Shutdown(); }
        }

        var alone = Scene(false);
        _w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "spot-on-a-wall.png"));
        // Without this check, two frames in which the spot did nothing would match and the
        // comparison below would pass.
        Assert.True(alone.Brightness(0.45, 0.3, 0.6, 0.6) > alone.Brightness(0.02, 0.3, 0.12, 0.6) + 20, "the spot lights its patch of the wall");
        var withOthers = Scene(true);
        // The spot, the sun and the lamp: the extra lights were counted in the frame and not
        // dropped before drawing, so the second picture does test a different mix of lights.
        Assert.Equal(3, _w.Backend.LastFrame.Lights);
        int off = 0;
        for (int i = 0; i < alone.Rgba.Length; i += 4)
            if (Math.Abs(alone.Rgba[i] - withOthers.Rgba[i]) + Math.Abs(alone.Rgba[i + 1] - withOthers.Rgba[i + 1]) + Math.Abs(alone.Rgba[i + 2] - withOthers.Rgba[i + 2]) > 6) off++;
        Assert.True(off < 20, $"{off} pixels differ");
    }

    /// <summary>
    /// A batched box that moves must leave the batch in the very next frame, without the batch
    /// being uploaded again. The test follows the draw counts, the upload counter and the pixels at
    /// the old and new places.
    /// </summary>
    [WindowFact]
    public void Moving_a_batched_box_takes_it_out_of_its_batch_and_draws_it_where_it_went()
    {
        var rt = _w.NewRuntime();
        try
        {
            // All in one cell of an 8 m batch grid, so they make one batch.
            RenderRegistry.Of(rt).Batches.CellSize = 8f;
            var cam = AddCamera(new Vector3(4, 1, -6), new Vector3(4, 1, 0));
            new GameObject("Lighting").AddComponent<RenderSettings>().ambientLight = EngineColor.white;
            var boxes = new List<MeshRenderer>();
            // The boxes stand at x = 1, 2.5, 4, 5.5 and 7 and are 0.8 wide, so they span 0.6 to
            // 7.4 and stay inside the cell from 0 to 8.
            for (int i = 0; i < 5; i++) boxes.Add(Box("#ffffff unlit", new Vector3(1 + i * 1.5f, 1, 1), new Vector3(0.8f, 0.8f, 0.8f), true));
            // One box that is never batched, so the box mesh is on the GPU before anything moves.
            RenderRegistry.Of(rt).Batches.StillFramesToBatch = int.MaxValue;
            Box("#808080 unlit", new Vector3(4, -0.5f, 1), new Vector3(0.3f, 0.3f, 0.3f));
            Render(rt);
            Assert.Equal((1, 1), (_w.Backend.LastFrame.Batches, _w.Backend.LastFrame.DynamicMeshes));

            // Taken after the first render, once the batch and the box mesh have been uploaded, so
            // that any rise from here on is caused by the move.
            int uploads = _w.Backend.MeshUploads;
            boxes[4].transform.position = new Vector3(4, 2.6f, 1);
            // A single frame, so a box that lingered in the batch for one frame more would be
            // caught.
            var f = Render(rt, 1);
            // The batch remains with four boxes; the moved one joins the grey box as a mesh drawn
            // alone.
            Assert.Equal((1, 2), (_w.Backend.LastFrame.Batches, _w.Backend.LastFrame.DynamicMeshes));
            // The batch was patched in place, not uploaded again.
            Assert.Equal(uploads, _w.Backend.MeshUploads);
            var at = cam.WorldToScreenPoint(new Vector3(4, 2.6f, 1));
            // The old centre of boxes[4], 1 + 4 * 1.5 = 7. Nothing stands behind it, so the dark
            // background must show there.
            var was = cam.WorldToScreenPoint(new Vector3(7, 1, 1));
            Assert.True(f.Luma((int)at.X, (int)at.Y) > 200, "the moved box is drawn at its new place");
            Assert.True(f.Luma((int)was.X, (int)was.Y) < 30, "nothing is left at its old place");
        }
        finally { rt.Shutdown(); }
    }

    [WindowFact]
    public void Fading_one_object_leaves_the_others_with_the_same_material_opaque()
    {
        var rt = _w.NewRuntime();
        try
        {
            var cam = AddCamera(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
            new GameObject("Lighting").AddComponent<RenderSettings>().ambientLight = EngineColor.white;
            // A bright backdrop behind two red boxes that share one material.
            Box("#ffffff unlit", new Vector3(0, 1, 3), new Vector3(10, 6, 0.1f));
            var a = Box("#ff0000 unlit", new Vector3(-1.2f, 1, 0), Vector3.One);
            var b = Box("#ff0000 unlit", new Vector3(1.2f, 1, 0), Vector3.One);
            // A precondition: if the boxes didn't start with one shared material, the opaque
            // second box would prove nothing.
            Assert.Same(a.sharedMaterial, b.sharedMaterial);
            // Going through material instead of sharedMaterial gives this renderer a copy of its
            // own, so the new alpha doesn't reach the other box.
            a.material.color = new EngineColor(1, 0, 0, 0.25f);
            var f = Render(rt);
            var pa = cam.WorldToScreenPoint(a.transform.position);
            var pb = cam.WorldToScreenPoint(b.transform.position);
            var (ra, ga, _) = f.Pixel((int)pa.X, (int)pa.Y);
            var (rb, gb, _) = f.Pixel((int)pb.X, (int)pb.Y);
            // Red at alpha 0.25 over white gives green 0.75 * 255 = 191, while red stays at 255.
            // An opaque box would have green near 0.
            Assert.True(ra > 240 && ga > 150, $"the faded box shows the backdrop through it ({ra}, {ga})");
            Assert.True(rb > 240 && gb < 10, $"the other box stays solid red ({rb}, {gb})");
            Assert.Equal(1f, b.sharedMaterial!.color.a);
        }
        finally { rt.Shutdown(); }
    }

    /// <summary>
    /// Switches a second camera on and off and watches one pixel, which shows the marker only while
    /// the first camera renders.
    /// </summary>
    [WindowFact]
    public void The_camera_with_the_highest_depth_renders_and_world_to_screen_matches_the_picture()
    {
        var rt = _w.NewRuntime();
        try
        {
            new GameObject("Lighting").AddComponent<RenderSettings>().ambientLight = EngineColor.white;
            var main = AddCamera(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
            // Off centre both ways, 1.3 to the side and 0.7 above the camera's axis, so a
            // projection mirrored in either direction would miss it.
            var marker = Box("#00ff00 unlit", new Vector3(1.3f, 1.7f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
            var cut = AddCamera(new Vector3(0, 1, 5), new Vector3(0, 1, 10));
            // Switched off before the first frame: its depth of 1 beats the main camera's, and
            // only being inactive keeps it from rendering.
            cut.gameObject.SetActive(false);
            cut.depth = 1;
            var f = Render(rt);
            var p = main.WorldToScreenPoint(marker.transform.position);
            var (r, g, b) = f.Pixel((int)p.X, (int)p.Y);
            Assert.True(g > 240 && r < 20, $"the marker is where WorldToScreenPoint says ({r}, {g}, {b} at {p})");
            // The cutscene camera looks away from the marker; while its object is active it renders.
            cut.gameObject.SetActive(true);
            // The point p still comes from the main camera. The same pixel is read again on
            // purpose, to see whose view fills it.
            f = Render(rt);
            (r, g, b) = f.Pixel((int)p.X, (int)p.Y);
            Assert.True(g < 20, "the higher-depth camera took over");
            cut.gameObject.SetActive(false);
            // The choice of camera must be made anew for each frame; one that stuck to the last
            // winner would fail here.
            f = Render(rt);
            Assert.True(f.Pixel((int)p.X, (int)p.Y).G > 240, "and handed back when switched off");
        }
        finally { rt.Shutdown(); }
    }

    [WindowFact]
    public void Sprites_labels_and_particles_are_drawn_blended_over_the_scene()
    {
        var rt = _w.NewRuntime();
        try
        {
            var cam = AddCamera(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
            var sprite = new GameObject("Trail").AddComponent<SpriteRenderer>();
            sprite.transform.position = new Vector3(-1.5f, 1, 0);
            sprite.color = new EngineColor(1, 1, 0);
            var label = new GameObject("Label").AddComponent<TextMesh>();
            label.transform.position = new Vector3(0, 1, 0);
            label.text = "8";
            label.characterSize = 1.2f;
            label.color = new EngineColor(0, 1, 1);
            var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
            ps.transform.position = new Vector3(1.5f, 1, 0);
            // With no speed and no spawn radius the particles stay at the emitter, where the
            // projected point looks for them, and a zero emission rate leaves exactly the five
            // from Emit.
            ps.startSpeed = 0; ps.shapeRadius = 0; ps.startSize = 0.6f; ps.emissionRate = 0; ps.startColor = new EngineColor(1, 0, 1);
            ps.Emit(5);
            var f = Render(rt);
            _w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "sprites-labels-particles.png"));
            // Three transparent draws: the sprite, the label and the particle system, whose five
            // particles count as one.
            Assert.True(_w.Backend.LastFrame.Particles == 5 && _w.Backend.LastFrame.Transparent == 3);
            var ps1 = cam.WorldToScreenPoint(sprite.transform.position);
            Assert.Equal((255, 255, 0), ((int)f.Pixel((int)ps1.X, (int)ps1.Y).R, (int)f.Pixel((int)ps1.X, (int)ps1.Y).G, (int)f.Pixel((int)ps1.X, (int)ps1.Y).B));
            // A glyph has gaps and soft edges, so matching pixels are counted around the centre
            // instead of trusting a single one.
            Assert.True(CountNear(f, cam.WorldToScreenPoint(label.transform.position), 60, (0, 255, 255)) > 200, "the label's glyph is drawn");
            Assert.True(CountNear(f, cam.WorldToScreenPoint(ps.transform.position), 60, (255, 0, 255)) > 50, "the particles are drawn");
        }
        finally { rt.Shutdown(); }
    }

    /// <summary>
    /// Looks through a square of about twice the radius a side and skips what falls outside the
    /// frame, so a centre near an edge is allowed. A pixel counts when each channel is less than 60
    /// off: for cyan (0, 255, 255) that means red below 60 and green and blue above 195.
    /// </summary>
    static int CountNear(Frame f, Vector3 centre, int radius, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int y = (int)centre.Y - radius; y < centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x < centre.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= f.Width || y >= f.Height) continue;
                var (r, g, b) = f.Pixel(x, y);
                if (Math.Abs(r - colour.R) < 60 && Math.Abs(g - colour.G) < 60 && Math.Abs(b - colour.B) < 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_overlay_is_drawn_over_the_view_with_clipping_and_text_where_the_measurer_says()
    {
        var rt = _w.NewRuntime();
        try
        {
            AddCamera(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
            new GameObject("Lighting").AddComponent<RenderSettings>().ambientLight = EngineColor.white;
            // A dark backdrop over the whole view: its value of 32 stays below the limit of 60 in
            // the clip checks and of 128 in the text scan, so only the overlay can pass those.
            Box("#202020 unlit", new Vector3(0, 1, 0), new Vector3(20, 20, 0.1f));
            var size = _w.Backend.TextMeasurer.Measure("Restart", 40, true);
            Assert.True(size.X > _w.Backend.TextMeasurer.Measure("Restart", 40, false).X, "bold is wider");
            Assert.True(_w.Backend.TextMeasurer.Measure("Restart", 80, true).X > size.X * 1.8f, "twice the size is about twice as wide");
            // Given as x, y, width, height: it covers x 400 to 880 and y 300 to 420, with its
            // centre at (640, 360), the numbers the checks below use.
            var box = new Vector4(400, 300, 480, 120);
            rt.AddSystem(new OverlayPainter(o =>
            {
                o.Rect(new Vector4(20, 20, 100, 50), new EngineColor(0, 0, 1));
                // The clip spans x 200 to 250 and the red rectangle 150 to 350, so x = 225 must be
                // red, while 170 and 300 lie in the rectangle but outside the clip.
                o.PushClip(new Vector4(200, 20, 50, 50));
                o.Rect(new Vector4(150, 20, 200, 50), new EngineColor(1, 0, 0));
                // Has to come before the text, whose box starts at x = 400 and would be cut away
                // by the clip.
                o.PopClip();
                o.Text("Restart", box, 40, EngineColor.white, TextAlign.MiddleCenter, bold: true);
            }));
            rt.Frame(1f / 60f);
            rt.Frame(1f / 60f);
            var px = _w.Backend.CaptureFrame(out int w, out int h)!;
            var f = new Frame(px, w, h);
            _w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Artifacts, "overlay.png"));
            Assert.Equal((0, 0, 255), ((int)f.Pixel(60, 40).R, (int)f.Pixel(60, 40).G, (int)f.Pixel(60, 40).B));
            Assert.True(f.Pixel(225, 40).R > 240, "inside the clip the red rectangle shows");
            Assert.True(f.Pixel(170, 40).R < 60 && f.Pixel(300, 40).R < 60, "outside the clip it is cut away");
            // The text's lit pixels sit centred in its box, as wide as measured.
            int minX = int.MaxValue, maxX = 0, minY = int.MaxValue, maxY = 0;
            // Finds the bounds of the bright pixels inside the text box. If there are none, minX
            // stays at int.MaxValue and the centre check fails.
            for (int y = 300; y < 420; y++)
                for (int x = 400; x < 880; x++)
                    if (f.Luma(x, y) > 128) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
            Assert.InRange((minX + maxX) / 2.0, 640 - 4, 640 + 4);
            Assert.InRange((minY + maxY) / 2.0, 360 - 6, 360 + 6);
            // Both ends are included, hence the + 1. The lit width may fall further below the
            // measured one than above it, since faint glyph edges under the threshold aren't
            // counted.
            Assert.InRange(maxX - minX + 1, size.X - 8, size.X + 2);
        }
        finally { rt.Shutdown(); }
    }

    [WindowFact]
    public void A_refused_scene_shows_its_error_on_screen_and_the_screenshot_goes_where_asked()
    {
        var rt = _w.NewRuntime();
        try
        {
            // The loader throws on purpose. LoadScene must not pass the exception on but keep it
            // in LastLoadError, and the frame rendered next must show it although the scene holds
            // no camera.
            rt.Scenes.Register("Broken", _ => throw new SceneLoadException("content/scenes/Broken.yaml:3:5: unknown component 'Doorr'"));
            rt.Scenes.LoadScene("Broken");
            Assert.NotNull(rt.Scenes.LastLoadError);
            var f = Render(rt);
            var (r, g, b) = f.Pixel(5, 5);
            Assert.True(r > 70 && g < 30 && b < 30, $"an error panel across the top ({r}, {g}, {b})");
            // Compares the top tenth of the left half with a strip of equal size halfway down, so
            // a frame that is red all over doesn't pass for a panel.
            Assert.True(f.Brightness(0.0, 0.0, 0.5, 0.1) > f.Brightness(0.0, 0.5, 0.5, 0.6) + 10);
            var path = Path.Combine(WindowFixture.Artifacts, "nested", "dir", "refused-scene.png");
            // Removes the picture of an earlier run, so that the file read back below is the one
            // this call wrote.
            if (File.Exists(path)) File.Delete(path);
            Assert.True(_w.Backend.SaveScreenshot(path));
            var png = PngCodec.Decode(File.ReadAllBytes(path), path);
            Assert.Equal((f.Width, f.Height), (png.width, png.height));
            // No frame is drawn between the capture and the screenshot and PNG loses nothing, so
            // the bytes must match exactly, row order included.
            Assert.Equal(f.Rgba, png.Pixels);
        }
        finally { rt.Shutdown(); }
    }
}
