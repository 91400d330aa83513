// The run report's "player" field: where the player is, where it looks and whether it
// stands on the ground; null when the scene has no player. The player is the game
// manager's, else the first live first-person controller.
using System.Runtime.CompilerServices;

namespace Compline.Game;

public static class PlayerReport
{
#pragma warning disable CA2255 // the game assembly is the application's own, not a shared library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => RunReport.Register("player", Describe);

    public static Dictionary<string, object?>? Describe(Runtime rt)
    {
        var fps = Find();
        if (fps == null) return null;
        var p = fps.transform.position;
        var camera = fps.cam != null ? fps.cam.transform : fps.transform;
        // Pitch as elevation: positive looks up.
        float pitch = MathF.Asin(Math.Clamp(camera.forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        return new Dictionary<string, object?>
        {
            ["position"] = RunReport.Position(p),
            ["yaw"] = RunReport.Round(fps.transform.eulerAngles.Y),
            ["pitch"] = RunReport.Round(pitch),
            ["grounded"] = fps.Grounded,
            ["controllerOn"] = fps.isActiveAndEnabled,
        };
    }

    static RigidbodyFirstPersonController? Find()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.Player != null && gm.Player.GetComponent<RigidbodyFirstPersonController>() is { } own) return own;
        return EngineObject.FindObjectOfType<RigidbodyFirstPersonController>();
    }

}
