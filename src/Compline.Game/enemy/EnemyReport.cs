// The run report's "enemy" field: where the nun is, her state (by name), whether her state
// routine is alive, whether she can see (perception on) and whether she is active; null when
// the scene has no nun. The nun is the game manager's, else the first EnemySightNew found.
using System.Runtime.CompilerServices;

namespace Compline.Game;

public static class EnemyReport
{
#pragma warning disable CA2255 // the game assembly is the application's own, not a shared library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => RunReport.Register("enemy", Describe);

    public static Dictionary<string, object?>? Describe(Runtime rt)
    {
        var nun = Find();
        if (nun == null) return null;
        var p = nun.transform.position;
        return new Dictionary<string, object?>
        {
            ["position"] = RunReport.Position(p),
            ["state"] = nun.state.ToString(),
            ["alive"] = nun.alive,
            ["sees"] = nun.isActiveAndEnabled,
            ["active"] = nun.gameObject.activeInHierarchy,
        };
    }

    static EnemySightNew? Find()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.Nun != null && gm.Nun.GetComponent<EnemySightNew>() is { } own) return own;
        return EngineObject.FindObjectOfType<EnemySightNew>(true);
    }

}
