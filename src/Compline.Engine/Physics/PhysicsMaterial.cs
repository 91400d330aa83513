// Surface properties of a collider: friction and bounciness, and how each combines with the
// surface it touches. An asset shared by reference; colliders read it when they are built
// or when it is assigned, so change a material before assigning it (or assign it again).
namespace Compline.Engine;

public sealed class PhysicsMaterial : ISharedAsset
{
    /// <summary>The surface of every collider without a material: friction 0.6, no bounce.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");

    public string name { get; set; }

    /// <summary>Coulomb friction coefficient, 0 (ice) and up.</summary>
    public float Friction = 0.6f;

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness;

    public PhysicsMaterialCombine FrictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine BounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial() : this("PhysicsMaterial") { }

    public PhysicsMaterial(string name) => this.name = name;

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
