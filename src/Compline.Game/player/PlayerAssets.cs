// Assets of the player that scene files name: the body's frictionless surface
// ("PlayerSurface"). Registered when the game's assembly loads, before any content is read.
using System.Runtime.CompilerServices;

namespace Compline.Game;

public static class PlayerAssets
{
    public const string SurfaceName = "PlayerSurface";

    static PhysicsMaterial? s_surface;

    /// <summary>Touches walls and floors without friction (the smaller friction of the two wins), so the controller's pushes and drag alone set the speed and walls do not catch the body.</summary>
    public static PhysicsMaterial Surface => s_surface ??= new PhysicsMaterial(SurfaceName)
    {
        Friction = 0f,
        FrictionCombine = PhysicsMaterialCombine.Minimum,
    };

#pragma warning disable CA2255 // the game assembly is the application's own, not a shared library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Assets.Add(SurfaceName, Surface);
}
