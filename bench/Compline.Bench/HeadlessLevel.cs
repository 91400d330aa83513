// A headless runtime in the level scene with a stored activity, as the benches that measure play
// start it: the store in memory, online, the log kept off the console. Null (errors printed) when
// the content does not load.
using Compline.Engine;

namespace Compline.Bench;

internal static class HeadlessLevel
{
    public static Runtime? Start(string content, int activity)
    {
        var rt = new Runtime(new NullBackend(), 1).MakeCurrent();
        // The log and the store belong to the run: set them once it is current.
        Log.Sink.WriteToConsole = false;
        PlayerPrefs.Store = ProgressStore.InMemory();
        PlayerPrefs.SetInt("Activity", activity);
        rt.App.ForcedOnline = true;
        var errors = Compline.ContentBootstrap.Load(content, rt);
        if (errors.Count > 0) { foreach (var e in errors) Console.Error.WriteLine(e); return null; }
        Compline.ContentBootstrap.BeforeFirstScene(rt, "GamePlay");
        rt.Scenes.LoadNow("GamePlay");
        return rt;
    }
}
