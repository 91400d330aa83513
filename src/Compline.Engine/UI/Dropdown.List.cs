// The open list of a drop-down: a canvas of its own above every other ("DropdownList
// canvas", sorting order 30000) with the same scaling as the drop-down's canvas, holding a
// transparent "DropdownBlocker" over the whole screen (a click on it closes the list) and
// the "DropdownList" panel under (or, without room, above) the drop-down. The options are
// buttons "Item0", "Item1"… in a clipped, scrolling "Content".
using System.Numerics;

namespace Compline.Engine;

public sealed partial class Dropdown
{
    public const int ListSortingOrder = 30000;

    GameObject? _list;

    public bool IsExpanded => _list is not null && !_list.IsDestroyed && !_list.IsPendingDestroy && _list.activeSelf;

    /// <summary>The open list's root object, or null while closed.</summary>
    public GameObject? ListObject => IsExpanded ? _list : null;

    public void Show()
    {
        if (IsExpanded || !IsActive()) return;
        var root = Canvas.RootOf(transform);
        if (root is null)
        {
            Log.Warning($"Drop-down {transform.Path} cannot open: it is not on a canvas");
            return;
        }
        var screen = Canvas.CurrentScreenSize();
        float s = root.ComputeScaleFactor(screen);
        var me = GetScreenRect();
        float ih = itemHeight > 0f ? itemHeight * s : me.W;
        if (ih <= 0f) ih = 40f * s;
        int n = options.Count;
        int visible = Math.Clamp(n, 1, Math.Max(1, maxVisibleItems));
        float listH = visible * ih;
        float below = screen.Y - (me.Y + me.W);
        float top = listH <= below || below >= me.Y ? me.Y + me.W : me.Y - listH;

        var go = new GameObject("DropdownList canvas", gameObject.Scene);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.CopyScalingFrom(root);
        canvas.sortingOrder = ListSortingOrder;

        var blocker = UIBuilder.Image(go.transform, "DropdownBlocker", UIRect.Fill, Color.clear);
        var blockerButton = blocker.gameObject.AddComponent<Button>();
        blockerButton.transition = Transition.None;
        blockerButton.onClick.AddListener(Hide);

        // Placed in pixels from the screen's top-left, in this canvas's units.
        var panel = UIBuilder.Image(go.transform, "DropdownList",
            new UIRect(UIAnchor.TopLeft, UIAnchor.TopLeft, UIAnchor.TopLeft, new Vector2(me.X / s, -top / s), new Vector2(me.Z / s, listH / s)), listColor);
        panel.gameObject.AddComponent<RectMask>();
        float unitH = ih / s;
        var content = UIBuilder.Element(panel.transform, "Content",
            new UIRect(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, Math.Max(1, n) * unitH)));
        var scroll = panel.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = n > visible;
        scroll.viewport = panel.rectTransform;
        scroll.content = content;
        scroll.scrollSensitivity = unitH;

        int fontSize = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 24;
        for (int i = 0; i < n; i++)
        {
            var item = UIBuilder.Button(content.transform, "Item" + i, options[i].text, UIRect.TopRow(i * unitH, unitH), fontSize);
            item.image!.color = i == _value ? itemSelectedColor : itemColor;
            var label = item.GetComponentInChildren<Text>()!;
            label.color = itemTextColor;
            label.alignment = TextAlign.MiddleLeft;
            UIRect.Stretch(16f, 0f, 16f, 0f).ApplyTo(label.rectTransform!);
            int index = i;
            item.onClick.AddListener(() => Choose(index));
        }
        // Open scrolled so the chosen option shows.
        if (n > visible && _value >= visible)
            content.anchoredPosition = new Vector2(0f, Math.Min(_value - visible + 1, n - visible) * unitH);
        _list = go;
    }

    public void Hide()
    {
        var list = _list;
        _list = null;
        if (list is null || list.IsDestroyed) return;
        list.SetActive(false);
        EngineObject.Destroy(list);
    }

    void Choose(int index)
    {
        Hide();
        value = index;
    }
}
