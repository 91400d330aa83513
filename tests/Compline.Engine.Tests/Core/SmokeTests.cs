/*
 * Runs one component through its whole life on a bare Runtime, without the test host. Rec appends
 * each callback to a static list, and the test compares the start, middle and end of that list
 * after stepping frames by hand.
 */
using System.Collections;
using Compline.Engine;

namespace Compline.Engine.Tests.Core;

public class SmokeTests
{
    sealed class Rec : Component
    {
        public static List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() { Calls.Add(Id + ".Start"); StartCoroutine(R()); }
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        IEnumerator R() { Calls.Add(Id + ".R0"); yield return new WaitForSeconds(0.05f); Calls.Add(Id + ".R1"); }
    }

    [Fact]
    public void Lifecycle_runs_in_order()
    {
        Rec.Calls.Clear();
        var rt = new Runtime().MakeCurrent();
        rt.Scenes.CreateEmpty("S");
        var go = new GameObject("a");
        // The component is built first and attached afterwards so that Id is set by the time Awake
        // logs it.
        var r = new Rec { Id = "a" };
        go.AttachComponent(r);
        // Six frames make 0.1 s, enough for the 0.05 s wait in R.
        for (int i = 0; i < 6; i++) rt.Frame(1f / 60);
        EngineObject.Destroy(go);
        rt.Frame(1f / 60);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.R0", "a.Update" }, Rec.Calls.Take(5));
        Assert.Contains("a.R1", Rec.Calls);
        Assert.Equal("a.OnDestroy", Rec.Calls[^1]);
        // The variable still holds a reference; equality with null reports the destroyed state.
        Assert.True(go == null);
        rt.Shutdown();
    }
}
