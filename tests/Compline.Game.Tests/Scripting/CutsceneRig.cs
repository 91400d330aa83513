// A level's cutscene player built in code: the manager with its director, skip button,
// cutscene camera, player body and show/hide lists, and timelines of given lengths with an
// end signal, as the level scene wires them.
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

public sealed class CutsceneRig
{
    public TimelineManager Manager = null!;
    public PlayableDirector Director = null!;
    public Button Skip = null!;
    public GameObject Camera = null!, Player = null!, Hud = null!, Set = null!, Both = null!;
    public readonly List<string> Signals = new();

    public static CutsceneRig Build(TestHost host, params double[] lengths)
    {
        host.NewScene();
        var r = new CutsceneRig();
        var canvas = UIBuilder.Canvas();
        r.Skip = UIBuilder.Button(canvas.transform, "SkipBtn", "Skip", UIRect.Fill);
        r.Player = new GameObject("Player") { tag = "Player" };
        var body = r.Player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        r.Camera = new GameObject("CutsceneCamera");
        var cam = r.Camera.AddComponent<Camera>();
        r.Hud = new GameObject("Hud");
        r.Set = new GameObject("Set");
        r.Both = new GameObject("Both");
        var go = new GameObject("Cutscenes");
        r.Director = go.AddComponent<PlayableDirector>();
        r.Director.playOnAwake = false;
        r.Director.signalRaised += (_, s) => r.Signals.Add(s);
        r.Manager = go.AddComponent<TimelineManager>();
        r.Manager.playableDirector = r.Director;
        r.Manager.SkipButton = r.Skip;
        r.Manager.CutsceneCamera = cam;
        r.Manager.Player = body;
        r.Manager.CutscenesHideObjects = new[] { r.Hud, r.Both };
        r.Manager.CutscenesShowObject = new[] { r.Set, r.Both };
        for (int i = 0; i < lengths.Length; i++) r.Manager.Custscens.Add(Timeline($"Cut{i}", lengths[i]));
        return r;
    }

    /// <summary>A timeline of that length with a signal at its end.</summary>
    public static TimelineAsset Timeline(string name, double length)
    {
        var a = new TimelineAsset(name) { fixedDuration = length };
        a.AddTrack(new SignalTrack { name = "Signals" }).AddMarker(length, "End");
        return a;
    }

    public string Playing => Director.playableAsset?.name ?? "";
}
