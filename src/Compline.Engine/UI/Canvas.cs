// A screen-space overlay: the root of a UI tree, drawn over the 3D view. Canvases draw in
// order of sortingOrder (higher on top), then hierarchy order. A root canvas fills the
// screen and scales its contents from a reference resolution, matching width, height or a
// blend of the two in log space, so a layout made for 1920x1080 keeps its proportions on
// any window. A canvas below another canvas is part of that canvas's tree.
using System.Numerics;

namespace Compline.Engine;

public sealed class Canvas : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public int sortingOrder;
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit in ConstantPixelSize mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor => ComputeScaleFactor(CurrentScreenSize());

    /// <summary>No Canvas on any object above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above (or at) an object, or null when it is not in a UI tree.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float lw = MathF.Log2(screen.X / referenceResolution.X), lh = MathF.Log2(screen.Y / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Copies the scaling settings of another canvas (lists that pop up over a widget use its canvas's scale).</summary>
    public void CopyScalingFrom(Canvas other)
    {
        uiScaleMode = other.uiScaleMode;
        referenceResolution = other.referenceResolution;
        matchWidthOrHeight = other.matchWidthOrHeight;
        scaleFactor = other.scaleFactor;
    }

    internal static Vector2 CurrentScreenSize() => Runtime.CurrentOrNull?.Backend.ScreenSize ?? new Vector2(1280, 720);

    protected internal override void OnEnable() => UISystem.For(Runtime.Current).Register(this);

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<UISystem>()?.Unregister(this);
}
