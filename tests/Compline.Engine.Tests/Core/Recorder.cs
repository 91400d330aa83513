using System.Collections;
using Compline.Engine;

namespace Compline.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a list shared by the run's recorders, so tests can assert their order.</summary>
public sealed class Recorder : Component
{
    // One list a run: tests side by side each hear their own host's recorders.
    static readonly PerRun<List<string>> s_calls = new(() => new());
    public static List<string> Calls => s_calls.Value;
    public string Id = "";
    public Action<Recorder>? OnUpdateDo;

    protected internal override void Awake() => Calls.Add(Id + ".Awake");
    protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
    protected internal override void Start() => Calls.Add(Id + ".Start");
    protected internal override void Update() { Calls.Add(Id + ".Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
    protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");

    public static Recorder On(GameObject go, string id)
    {
        var r = new Recorder { Id = id };
        go.AttachComponent(r);
        return r;
    }

    public IEnumerator Waits(float seconds)
    {
        Calls.Add(Id + ".R0");
        yield return new WaitForSeconds(seconds);
        Calls.Add(Id + ".R1");
    }

    public void Ping() => Calls.Add(Id + ".Ping");
    public void Say(string s) => Calls.Add(Id + ".Say:" + s);
    public int Count;
}
