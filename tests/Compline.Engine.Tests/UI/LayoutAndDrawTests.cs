/*
 * Checks where UI elements end up on screen and which draw commands they leave in the overlay. The
 * tests build a small hierarchy with UIBuilder inside a UIHarness, run a frame, then compare
 * screen rectangles, overlay commands or pointer hits with values worked out by hand. The builder
 * is not handed the harness, so the harness is created first, and it is disposed when the test
 * ends. Anchored positions count upwards in canvas units, while screen rectangles are x, y, width
 * and height in pixels measured down from the top-left corner.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.UI;

public class LayoutAndDrawTests
{
    /// <summary>
    /// Treats the two rectangles as points in four dimensions, so the errors of x, y, width and
    /// height share one tolerance of 0.01 px. Exact equality would fail on rounding in the scale
    /// factor.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    // Scale from 1920x1080 matching width and height half each, in log space.
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1.154701f)]
    [InlineData(800, 600, 0.481125f)]
    public void Anchors_keep_elements_in_their_corners_and_margins_at_any_screen_size(int w, int h, float s)
    {
        // The expected scale is the square root of the two ratios multiplied: 800x600 gives
        // sqrt(0.41667 * 0.55556) = 0.481125, and 2560x1080 gives sqrt(1.33333 * 1) = 1.154701.
        using var ui = new UIHarness(w, h);
        var canvas = UIBuilder.Canvas();
        var button = UIBuilder.Button(canvas.transform, "UseBtn", "Use", UIRect.At(UIAnchor.BottomRight, -40, 40, 200, 80));
        var topLeft = UIBuilder.Image(canvas.transform, "Icon", UIRect.At(UIAnchor.TopLeft, 20, -30, 64, 64), Color.white);
        var panel = UIBuilder.Panel(canvas.transform, "winPanel", UIRect.Stretch(10, 20, 30, 40));
        var centred = UIBuilder.Text(panel.transform, "Title", UIRect.At(UIAnchor.Center, 0, 50, 400, 100), "Well done");
        ui.Frame();

        Assert.Equal(s, canvas.ScaleFactor, 4);
        // The 40 unit margins are kept on the right and bottom edges, so the left edge is 40 + 200
        // = 240 units from the right and the top edge 40 + 80 = 120 units from the bottom.
        Near(new Vector4(w - 240 * s, h - 120 * s, 200 * s, 80 * s), button.GetScreenRect());
        Near(new Vector4(20 * s, 30 * s, 64 * s, 64 * s), topLeft.GetScreenRect());
        // Stretch takes its insets as left, top, right, bottom: the width loses 10 + 30 and the
        // height 20 + 40 units.
        var p = new Vector4(10 * s, 20 * s, w - 40 * s, h - 60 * s);
        Near(p, panel.GetScreenRect());
        // Y-up anchored positions: +50 is above the parent's centre.
        Near(new Vector4(p.X + p.Z / 2 - 200 * s, p.Y + p.W / 2 - 50 * s - 50 * s, 400 * s, 100 * s), centred.GetScreenRect());
        // The lookup by name returns the centre of the button in pixels: 240 - 100 = 140 units
        // from the right and 120 - 40 = 80 from the bottom.
        Assert.True(Vector2.Distance(new Vector2(w - 140 * s, h - 80 * s), UISystem.FindActiveByName("UseBtn")!.Value) < 0.01f);
    }

    [Fact]
    public void Offsets_pivot_and_scale_place_the_rectangle()
    {
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        var rt = UIBuilder.Element(canvas.transform, "Box", UIRect.Fill);
        // On a filled rectangle offsetMin moves the left and bottom edges and offsetMax the right
        // and top ones. The width is 1920 - 100 - 300 = 1520, the height 1080 - 50 - 150 = 880,
        // and y is the top inset of 150.
        rt.offsetMin = new Vector2(100, 50);
        rt.offsetMax = new Vector2(-300, -150);
        Near(new Vector4(100, 150, 1520, 880), rt.GetScreenRect());
        // Setting offsetMax afterwards must leave offsetMin as it was, although both are stored
        // through the same position and size.
        Assert.Equal(new Vector2(100, 50), rt.offsetMin);

        var box = UIBuilder.Element(canvas.transform, "Pop", UIRect.At(UIAnchor.BottomLeft, 0, 0, 100, 100));
        box.pivot = Vector2.Zero;
        box.transform.localScale = new Vector3(2, 2, 1);
        // Grows from its pivot, the bottom-left corner, and scales what is under it.
        Near(new Vector4(0, 880, 200, 200), box.GetScreenRect());
        var inner = UIBuilder.Element(box.transform, "Inner", UIRect.At(UIAnchor.TopRight, -10, -10, 20, 20));
        // The parent's scale of 2 doubles the margin to 20 px and the size to 40 px, so x is 200 -
        // 20 - 40 = 140 and y is 880 + 20 = 900.
        Near(new Vector4(200 - 20 - 40, 880 + 20, 40, 40), inner.GetScreenRect());

        // Without a canvas above it the rectangle is laid out against the whole screen at scale 1:
        // 960 - 5 = 955 and 540 - 5 = 535.
        var stray = new GameObject("NotOnACanvas").AddComponent<RectTransform>();
        stray.sizeDelta = new Vector2(10, 10);
        Near(new Vector4(955, 535, 10, 10), stray.GetScreenRect());
    }

    [Fact]
    public void The_overlay_holds_every_canvas_back_to_front_and_is_rebuilt_each_frame()
    {
        using var ui = new UIHarness(1920, 1080);
        // The front canvas is created first on purpose, so creation order alone would give the
        // wrong drawing order.
        var top = UIBuilder.Canvas("Top", sortingOrder: 5);
        var bottom = UIBuilder.Canvas("Bottom", sortingOrder: 0);
        UIBuilder.Image(top.transform, "T", UIRect.At(UIAnchor.Center, 0, 0, 10, 10), Color.red);
        var b1 = UIBuilder.Image(bottom.transform, "B1", UIRect.At(UIAnchor.Center, 0, 0, 10, 10), Color.green);
        UIBuilder.Image(b1.transform, "B1child", UIRect.At(UIAnchor.Center, 0, 0, 10, 10), Color.blue);
        UIBuilder.Image(bottom.transform, "B2", UIRect.At(UIAnchor.Center, 0, 0, 10, 10), Color.white);
        ui.Frame();
        Color[] Colors() => ui.Runtime.Overlay.Commands.ToArray().Select(c => c.Color).ToArray();
        // Within a canvas a parent is drawn before its children and a whole branch before the next
        // sibling, which puts blue between green and white.
        Assert.Equal(new[] { Color.green, Color.blue, Color.white, Color.red }, Colors());
        ui.Frame(3);
        Assert.Equal(4, ui.Runtime.Overlay.Count);
        top.sortingOrder = -1;
        // Switching off B1 takes its child out of the overlay as well, so just two of the four
        // commands remain.
        b1.gameObject.SetActive(false);
        ui.Frame();
        Assert.Equal(new[] { Color.red, Color.white }, Colors());

        // The element drawn on top is the one hit.
        Assert.Equal("B2", ui.System.RaycastAt(new Vector2(960, 540))!.Name);
    }

    [Fact]
    public void Canvas_groups_fade_their_branch_and_masks_clip_their_children()
    {
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        var group = UIBuilder.Group(canvas.transform, "Fade", UIRect.Fill);
        group.alpha = 0.5f;
        var inner = UIBuilder.Group(group.transform, "Inner", UIRect.Fill);
        inner.alpha = 0.5f;
        var view = UIBuilder.Image(inner.transform, "View", UIRect.At(UIAnchor.TopLeft, 100, -100, 200, 200), new Color(1, 1, 1, 1));
        view.rectTransform!.pivot = new Vector2(0, 1);
        // The hidden mask graphic draws no rectangle of its own but still clips, which is why the
        // command list starts with PushClip and has a single Rect.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var item = UIBuilder.Image(view.transform, "Item", UIRect.At(UIAnchor.TopLeft, 150, 0, 100, 100), new Color(1, 0, 0, 0.8f));
        item.rectTransform!.pivot = new Vector2(0, 1);
        // Starts at x = 100 + 500 = 600, wholly outside the view's 100 to 300, so it must leave no
        // command at all.
        UIBuilder.Image(view.transform, "Outside", UIRect.At(UIAnchor.TopLeft, 500, 0, 100, 100), Color.red).rectTransform!.pivot = new Vector2(0, 1);
        ui.Frame();

        var cmds = ui.Runtime.Overlay.Commands.ToArray();
        Assert.Equal(new[] { Draw2DKind.PushClip, Draw2DKind.Rect, Draw2DKind.PopClip }, cmds.Select(c => c.Kind));
        Assert.Equal(new Vector4(100, 100, 200, 200), cmds[0].Rect);
        // Nested group alphas multiply: 0.5 * 0.5 = 0.25, times the item's own 0.8 gives 0.2. The
        // colour channels are not dimmed.
        Assert.Equal(0.8f * 0.25f, cmds[1].Color.a, 4);
        Assert.Equal(1f, cmds[1].Color.r);
        // Only the visible part of a clipped element catches the pointer.
        Assert.Equal("Item", ui.System.RaycastAt(new Vector2(280, 150))!.Name);
        Assert.Equal("View", ui.System.RaycastAt(new Vector2(150, 150))!.Name);
        // Item spans x 250 to 350 but is cut at 300, so 320 lies in its rectangle and still hits
        // nothing.
        Assert.Null(ui.System.RaycastAt(new Vector2(320, 150)));

        group.alpha = 0f;
        ui.Frame();
        Assert.Equal(0, ui.Runtime.Overlay.Count);
        // Alpha stops the drawing, clip commands included, but not the hit test.
        Assert.Equal("Item", ui.System.RaycastAt(new Vector2(280, 150))!.Name);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 100, 100, 50, 200, 0, 0, 0.25f, 1)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 250, 100, 50, 200, 0.75f, 0, 0.25f, 1)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.25f, 100, 250, 200, 50, 0, 0.75f, 1, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 100, 100, 200, 100, 0, 0, 1, 0.5f)]
    public void Filled_images_draw_the_filled_part_of_rectangle_and_texture(Image.FillMethod method, int origin, float fill,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // Origin 0 fills from the left or the bottom and origin 1 from the right or the top. A
        // quarter filled from the right of a 200 px bar starts at 100 + 150 = 250 with u = 0.75. V
        // runs downwards, so a quarter filled from the bottom has v = 0.75.
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        var tex = new Texture2D("bar", 8, 8);
        var img = UIBuilder.Image(canvas.transform, "Bar", UIRect.At(UIAnchor.TopLeft, 100, -100, 200, 200), Color.white, new Sprite("bar", tex));
        img.rectTransform!.pivot = new Vector2(0, 1);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = fill;
        ui.Frame();
        var cmd = Assert.Single(ui.Runtime.Overlay.Commands.ToArray());
        Assert.Equal(Draw2DKind.Image, cmd.Kind);
        Assert.Equal("bar", cmd.Text);
        Assert.Equal(new Vector4(x, y, w, h), cmd.Rect);
        Assert.Equal(new Vector4(u, v, uw, vh), cmd.Uv);

        // An empty fill must give no command rather than one of zero size.
        img.fillAmount = 0f;
        ui.Frame();
        Assert.Equal(0, ui.Runtime.Overlay.Count);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_in_its_rectangle()
    {
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        var img = UIBuilder.Image(canvas.transform, "Icon", UIRect.At(UIAnchor.TopLeft, 0, 0, 200, 100), Color.white, new Sprite("icon", new Texture2D("icon", 16, 16)));
        img.rectTransform!.pivot = new Vector2(0, 1);
        img.preserveAspect = true;
        ui.Frame();
        // The square sprite is limited by the height of 100, which leaves (200 - 100) / 2 = 50 px
        // free on either side.
        Assert.Equal(new Vector4(50, 0, 100, 100), ui.Runtime.Overlay.Commands[0].Rect);
    }
}
