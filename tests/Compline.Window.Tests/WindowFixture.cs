// One real window for all window tests (opening one costs ~0.1 s and raylib keeps one per
// process). Each test builds its own runtime on it.
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Window.Tests;

public sealed class WindowFixture : IDisposable
{
    RaylibBackend? _backend;

    public RaylibBackend Backend => _backend ??= new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, VSync = false, Audio = false });

    public static string Artifacts
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "Compline.slnx"))) d = d.Parent;
            var dir = Path.Combine(d?.FullName ?? Directory.GetCurrentDirectory(), "artifacts", "window");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>artifacts/screens: screenshots of the game itself, for people to look at.</summary>
    public static string Screens
    {
        get
        {
            var dir = Path.Combine(Path.GetDirectoryName(Artifacts)!, "screens");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>A fresh runtime drawing into the window, with an empty live scene.</summary>
    public Runtime NewRuntime(string scene = "WindowTest")
    {
        RenderAssets.Register(null);
        var rt = new Runtime(Backend, context: new RunContext()).MakeCurrent();
        Log.Sink.WriteToConsole = false;
        rt.Input.ScreenSize = Backend.ScreenSize;
        rt.App.ForcedOnline = true;
        rt.Scenes.CreateEmpty(scene);
        return rt;
    }

    /// <summary>Closes the window; the next test opens a new one (after a test that closed it on purpose).</summary>
    public void Reopen()
    {
        _backend?.Dispose();
        _backend = null;
    }

    public void Dispose() => _backend?.Dispose();
}
