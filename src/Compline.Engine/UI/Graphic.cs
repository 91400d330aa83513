// Base of everything a canvas draws. A graphic has a colour and may catch pointers
// (raycastTarget: a fully transparent graphic still catches them, which is how invisible
// touch areas work). Selectables tint their target graphic; canvas groups fade it.
using System.Numerics;

namespace Compline.Engine;

public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The tint a selectable puts on this graphic (white when none).</summary>
    public Color CurrentTint { get; internal set; } = Color.white;

    /// <summary>
    /// Adds this graphic's draw commands. <paramref name="rect"/> is its screen rectangle in pixels,
    /// <paramref name="multiply"/> the tint and alpha from above (to multiply with <see cref="color"/>),
    /// <paramref name="scale"/> the pixels per canvas unit at this element. Called once a frame; a
    /// steady graphic must not allocate here.
    /// </summary>
    protected internal abstract void Populate(DrawList2D overlay, Vector4 rect, Color multiply, Vector2 scale);

    /// <summary>Whether a screen point inside the rectangle counts as a hit (a round widget can refuse its corners).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Vector4 rect) => true;

    protected internal override void OnDisable() => CurrentTint = Color.white;
}
