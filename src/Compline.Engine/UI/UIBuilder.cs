// Builds UI in code: a canvas and the usual widgets with their child structure, named so
// scripts and tests can find them (a button's label is "Text"; a slider has "Background",
// "Fill Area/Fill" and "Handle Slide Area/Handle"). Game scenes built in code and tests use
// it; scene files describe the same structure as data.
using System.Numerics;

namespace Compline.Engine;

public static class UIBuilder
{
    public static readonly Color PanelColor = new(0.08f, 0.08f, 0.1f, 0.92f);
    public static readonly Color WidgetColor = new(0.22f, 0.22f, 0.25f, 1f);
    public static readonly Color AccentColor = new(0.62f, 0.12f, 0.1f, 1f);
    public static readonly Color TextColor = new(0.92f, 0.9f, 0.86f, 1f);

    /// <summary>A root canvas that scales from 1920x1080.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element (a group or layout node).</summary>
    public static RectTransform Element(Transform parent, string name, UIRect rect)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rect.ApplyTo(rt);
        return rt;
    }

    public static Image Image(Transform parent, string name, UIRect rect, Color color, Sprite? sprite = null)
    {
        var rt = Element(parent, name, rect);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A panel: a coloured image to hang widgets on.</summary>
    public static Image Panel(Transform parent, string name, UIRect rect) => Image(parent, name, rect, PanelColor);

    public static Text Text(Transform parent, string name, UIRect rect, string text, int fontSize = 32, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var rt = Element(parent, name, rect);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = TextColor;
        return t;
    }

    public static CanvasGroup Group(Transform parent, string name, UIRect rect)
    {
        var rt = Element(parent, name, rect);
        return rt.gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>A button: a background image and a "Text" label filling it.</summary>
    public static Button Button(Transform parent, string name, string label, UIRect rect, int fontSize = 32)
    {
        var bg = Image(parent, name, rect, WidgetColor);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var t = Text(bg.transform, "Text", UIRect.Fill, label, fontSize);
        t.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// A slider: a "Background" track, "Fill Area/Fill" and (optionally) "Handle Slide Area/Handle". The handle is as
    /// wide as the slider is high; track and fill are inset by half of it, so the fill ends at the handle's centre.
    /// </summary>
    public static Slider Slider(Transform parent, string name, UIRect rect, float min = 0f, float max = 1f, float value = 0f, bool handle = true)
    {
        var root = Element(parent, name, rect);
        float hw = handle ? rect.Size.Y * 0.5f : 0f;
        var band = new UIRect(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image(root.transform, "Background", band, WidgetColor);
        var fillArea = Element(root.transform, "Fill Area", band with { Size = new Vector2(-2f * hw, 0f) });
        var fill = Image(fillArea.transform, "Fill", new UIRect(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-hw * 0.5f, 0f), new Vector2(hw, 0f)), AccentColor);
        fill.raycastTarget = false;
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        if (handle)
        {
            var area = Element(root.transform, "Handle Slide Area", UIRect.Stretch(hw, 0, hw, 0));
            var h = Image(area.transform, "Handle", new UIRect(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(hw * 2f, 0f)), TextColor, CircleSprite);
            h.preserveAspect = true;
            s.handleRect = h.rectTransform;
            s.targetGraphic = h;
        }
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A check box: "Background" box with a "Checkmark" inside, and a "Label".</summary>
    public static Toggle Toggle(Transform parent, string name, string label, UIRect rect, bool isOn = false, int fontSize = 32)
    {
        var root = Element(parent, name, rect);
        float box = rect.Size.Y;
        var bg = Image(root.transform, "Background", UIRect.At(UIAnchor.Left, 0, 0, box, box), WidgetColor);
        bg.rectTransform!.pivot = new Vector2(0f, 0.5f);
        var check = Image(bg.transform, "Checkmark", UIRect.Stretch(box * 0.2f, box * 0.2f, box * 0.2f, box * 0.2f), AccentColor);
        check.raycastTarget = false;
        var text = Text(root.transform, "Label", UIRect.Stretch(box * 1.3f, 0, 0, 0), label, fontSize, TextAlign.MiddleLeft);
        text.raycastTarget = false;
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A drop-down: a background image with a "Label" caption; the list is built when it opens.</summary>
    public static Dropdown Dropdown(Transform parent, string name, UIRect rect, IEnumerable<string> options, int fontSize = 32)
    {
        var bg = Image(parent, name, rect, WidgetColor);
        var caption = Text(bg.transform, "Label", UIRect.Stretch(16, 0, 16, 0), "", fontSize, TextAlign.MiddleLeft);
        caption.raycastTarget = false;
        var d = bg.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.captionText = caption;
        d.AddOptions(options);
        return d;
    }

    /// <summary>
    /// A scroll view: "Viewport" (clipping, and catching drags on empty space) holding "Content" of the given
    /// size, anchored at the top-left (a vertical list stretches across the width).
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, UIRect rect, Vector2 contentSize, bool vertical = true, bool horizontal = false)
    {
        var root = Image(parent, name, rect, PanelColor);
        var viewport = Image(root.transform, "Viewport", UIRect.Fill, Color.clear);
        viewport.gameObject.AddComponent<RectMask>();
        var content = Element(viewport.transform, "Content", horizontal
            ? new UIRect(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, contentSize)
            : new UIRect(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, contentSize.Y)));
        var sr = root.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport.rectTransform;
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = horizontal;
        return sr;
    }

    /// <summary>A joystick: a round "Background" (the joystick's own rectangle) and a "Handle" knob at its centre.</summary>
    public static Joystick Joystick(Transform parent, string name, UIRect rect)
    {
        var bg = Image(parent, name, rect, new Color(1f, 1f, 1f, 0.25f), CircleSprite);
        float knob = Math.Min(rect.Size.X, rect.Size.Y) * 0.45f;
        var h = Image(bg.transform, "Handle", UIRect.At(UIAnchor.Center, 0, 0, knob, knob), new Color(1f, 1f, 1f, 0.6f), CircleSprite);
        h.raycastTarget = false;
        var j = bg.gameObject.AddComponent<Joystick>();
        j.background = bg.rectTransform;
        j.handle = h.rectTransform;
        return j;
    }

    static Sprite? s_circle;

    /// <summary>A white disc with a soft edge ("ui/circle"), registered in the assets for backends to draw.</summary>
    public static Sprite CircleSprite
    {
        get
        {
            if (s_circle is not null) return s_circle;
            const int n = 64;
            var tex = new Texture2D("ui/circle", n, n);
            float r = n * 0.5f;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(r - d, 0f, 1f)));
                }
            tex.Apply();
            Assets.Add(tex.name, tex);
            s_circle = new Sprite("ui/circle", tex);
            Assets.Add(s_circle.name, s_circle);
            return s_circle;
        }
    }
}
