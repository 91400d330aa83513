// A subsystem that takes part in the frame (physics, UI routing, animation, audio, navigation).
// Each phase hook is called in the frame order that Runtime.Frame documents, systems sorted
// by Order within a phase.
//
// What every hook may do, and what follows from it:
// - Create, activate and deactivate objects: activation takes effect inside the call (wake
//   and enable run at once); a new component's Start runs before the next fixed step or Update.
// - Destroy objects: deferred to the end of the frame, so every hook of this frame still
//   sees them.
// - Load a scene (SceneHost.LoadScene, SceneManager.LoadScene): queued, and performed at the
//   end of the frame; never in the middle of a phase.
// - Add a system: it joins from the next frame (a phase walks the systems sorted when it began).
// - Throw: the exception is logged with the system and the hook, counted in the report's
//   exceptions, and the phase goes on with the next system; nothing is retried.
// A hook must not run a frame of its own (Runtime.Frame), block on I/O or wait for another
// thread: everything runs on the main thread, one hook at a time.
namespace Compline.Engine;

public interface IEngineSystem
{
    /// <summary>Its slot within each phase (a <see cref="SystemOrder"/> value): lower runs first.</summary>
    int Order => SystemOrder.Default;

    /// <summary>After input is polled: route pointer events (UI). Input read here is this frame's.</summary>
    void OnInput() { }

    /// <summary>One fixed step after FixedUpdate: step the world, dispatch trigger and collision notices.
    /// Runs zero to five times a frame; <paramref name="dt"/> is always the fixed step (scaled time).</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After Update, routines and delayed calls.</summary>
    void OnUpdated() { }

    /// <summary>After LateUpdate: animators, legacy animations, timelines evaluate.</summary>
    void OnLateUpdate() { }

    /// <summary>Before rendering, and headless too, where nothing is rendered: fill the 2D layer here,
    /// never assume a window.</summary>
    void OnPreRender() { }

    /// <summary>A scene became live (after its objects woke, before their first Start). Called from the end
    /// of a frame or from an immediate load, outside the phases.</summary>
    void OnSceneActivated(Scene scene) { }

    /// <summary>The runtime is shutting down, after every loaded scene's objects were disabled and destroyed.
    /// Release what the system holds; the runtime is not used again.</summary>
    void OnShutdown() { }
}
