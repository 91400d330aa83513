// Base of everything drawn in the 3D view. A renderer joins its runtime's RenderRegistry
// while it is enabled and on an active object, so the backend never walks the scene.
namespace Compline.Engine;

public abstract class Renderer : Component
{
    internal int RegistryIndex = -1;

    /// <summary>Among transparent things at the same distance, higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime.Current).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime.Current).Remove(this);
}
