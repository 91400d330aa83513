using System.Collections;
using System.Numerics;
using Compline.Engine;
using Compline.Engine.Tests.PhysicsSystem;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

// One frame's callbacks of every kind, recorded into one list: the order the frame loop
// documents, with fixed steps, trigger notices, routines and delayed calls in their places.
public class FrameOrderTests
{
    sealed class FrameProbe : Component
    {
        public List<string> Calls = null!;

        protected internal override void Start()
        {
            StartCoroutine(EveryFixedStep());
            StartCoroutine(EveryFrame());
            StartCoroutine(EveryEndOfFrame());
            StartCoroutine(AfterSeconds());
        }

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter");
        protected internal override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay");

        protected internal override void Update()
        {
            Calls.Add("Update");
            // Due at once: runs this frame, after the routines.
            Invoke(nameof(Delayed), 0f);
        }

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        public void Delayed() => Calls.Add("Invoke");

        IEnumerator EveryFixedStep() { while (true) { yield return new WaitForFixedUpdate(); Calls.Add("routine:fixed"); } }
        IEnumerator EveryFrame() { while (true) { yield return null; Calls.Add("routine:frame"); } }
        IEnumerator EveryEndOfFrame() { while (true) { yield return new WaitForEndOfFrame(); Calls.Add("routine:endOfFrame"); } }
        IEnumerator AfterSeconds() { while (true) { yield return new WaitForSeconds(0.01f); Calls.Add("routine:seconds"); } }
    }

    // Sits after the physics world in every phase, so its fixed step follows the world's notices.
    sealed class PhaseProbe(List<string> calls) : IEngineSystem
    {
        public int Order => SystemOrder.Default + 1;
        public void OnInput() => calls.Add("system:input");
        public void OnFixedStep(float dt) => calls.Add("system:fixed");
        public void OnUpdated() => calls.Add("system:updated");
        public void OnLateUpdate() => calls.Add("system:late");
        public void OnPreRender() => calls.Add("system:preRender");
    }

    [Fact]
    public void One_frame_runs_input_fixed_steps_update_late_update_render_and_end_of_frame_in_that_order()
    {
        using var host = new TestHost();
        host.NewScene();
        var calls = new List<string>();
        host.Runtime.AddSystem(new PhaseProbe(calls));
        Build.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var visitor = Build.Sphere("Visitor", Vector3.Zero, 0.25f, body: true);
        var rb = visitor.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.IsKinematic = true;
        visitor.AddComponent<FrameProbe>().Calls = calls;

        // 0.045 s a frame owes two fixed steps of 0.02 on each of the first two frames (0.005, then 0.01 carried).
        host.FrameDelta = 0.045f;
        host.Frame();
        calls.Clear();
        host.Frame();
        string[] fixedStep = { "FixedUpdate", "TriggerStay", "system:fixed", "routine:fixed" };
        string[] expected =
        [
            "system:input",
            .. fixedStep,
            .. fixedStep,
            "Update", "routine:frame", "routine:seconds", "Invoke", "system:updated",
            "LateUpdate", "system:late", "system:preRender",
            "routine:endOfFrame",
        ];
        Assert.Equal(expected, calls);

        // Destruction is swept at the end of the frame, after the end-of-frame routines.
        calls.Clear();
        EngineObject.Destroy(visitor);
        host.Frame();
        Assert.Equal(["routine:endOfFrame", "OnDestroy"], calls.SkipWhile(c => c != "routine:endOfFrame"));
        host.AssertNoExceptions();
    }
}
