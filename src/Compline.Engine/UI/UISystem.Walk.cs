// The walk over a canvas's tree: rectangles from the parents' rectangles, canvas group
// alpha and flags, mask clipping, then either the raycast targets (input phase) or the
// draw commands (before rendering). Children are visited in order, so later siblings draw
// on top and are hit first.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class UISystem
{
    struct Target
    {
        public Graphic Graphic;
        public Vector4 Rect, Clip;
        public bool HasClip;
    }

    Target[] _targets = new Target[64];
    int _targetCount;

    void ClearTargets() { Array.Clear(_targets, 0, _targetCount); _targetCount = 0; }

    void WalkCanvas(Canvas canvas, Vector2 screen, bool draw)
    {
        float s = canvas.ComputeScaleFactor(screen);
        Visit(canvas.transform, new Vector4(0, 0, screen.X, screen.Y), new Vector2(s), 1f, true, default, false, draw, true);
    }

    void Visit(Transform t, Vector4 parentRect, Vector2 scale, float alpha, bool blocks, Vector4 clip, bool hasClip, bool draw, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.GetComponentsUnsafe();
        RectTransform? rt = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r when !r.IsDestroyed: rt = r; break;
                case CanvasGroup g when g.isActiveAndEnabled:
                    if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                    else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
                    break;
                case RectMask m when m.isActiveAndEnabled: mask = m; break;
            }
        }
        // A branch faded out entirely draws nothing, though it still catches pointers.
        if (draw && alpha <= 0f) return;
        // A root canvas fills the screen whatever its own rectangle says.
        var rect = isRoot || rt is null ? parentRect : rt.Compute(parentRect, ref scale);

        bool hideOwn = mask is Mask mk && !mk.showMaskGraphic;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            if (draw)
            {
                if (hideOwn || (hasClip && !Overlaps(rect, clip))) continue;
                var tint = g.CurrentTint;
                try { g.Populate(_rt.Overlay, rect, tint.WithAlpha(tint.a * alpha), scale); }
                catch (Exception e) { Log.Exception(e, $"{g.DebugPath}.Populate"); }
            }
            else if (g.raycastTarget && blocks) AddTarget(g, rect, clip, hasClip);
        }

        if (mask is not null)
        {
            clip = hasClip ? Intersect(clip, rect) : rect;
            hasClip = true;
            if (draw) _rt.Overlay.PushClip(clip);
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), rect, scale, alpha, blocks, clip, hasClip, draw, false);
        if (mask is not null && draw) _rt.Overlay.PopClip();
    }

    void AddTarget(Graphic g, Vector4 rect, Vector4 clip, bool hasClip)
    {
        if (_targetCount == _targets.Length) Array.Resize(ref _targets, _targets.Length * 2);
        _targets[_targetCount++] = new Target { Graphic = g, Rect = rect, Clip = clip, HasClip = hasClip };
    }

    /// <summary>The topmost raycast target at the point (front to back: the last drawn first).</summary>
    GameObject? Raycast(Vector2 p)
    {
        for (int i = _targetCount - 1; i >= 0; i--)
        {
            ref readonly var t = ref _targets[i];
            var g = t.Graphic;
            if (!Contains(t.Rect, p) || (t.HasClip && !Contains(t.Clip, p))) continue;
            if (g.IsDestroyed || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            if (!g.IsRaycastLocationValid(p, t.Rect)) continue;
            return g.gameObject;
        }
        return null;
    }

    internal static bool Contains(Vector4 r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Z && p.Y >= r.Y && p.Y < r.Y + r.W;

    static bool Overlaps(Vector4 a, Vector4 b) => a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.X + a.Z, b.X + b.Z), y1 = Math.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
