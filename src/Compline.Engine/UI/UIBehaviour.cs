// Base of the UI components: a cached look-up of the element's RectTransform and the
// "active" test that event delivery and drawing use.
namespace Compline.Engine;

public abstract class UIBehaviour : Component
{
    RectTransform? _rect;

    /// <summary>The element's rectangle, or null where the object has none (it then fills its parent).</summary>
    public RectTransform? rectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>The element's rectangle on screen in pixels (x, y from the top-left, width, height).</summary>
    public System.Numerics.Vector4 GetScreenRect() => RectTransform.ResolveScreenRect(transform, out _);
}
