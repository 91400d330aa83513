// A subsystem that takes part in the frame (physics, UI routing, animation, audio, navigation).
// Each phase hook is called in the frame order that Runtime.Frame documents, systems sorted
// by Order within a phase.
namespace Compline.Engine;

public interface IEngineSystem
{
    /// <summary>Its slot within each phase (a <see cref="SystemOrder"/> value): lower runs first.</summary>
    int Order => SystemOrder.Default;

    /// <summary>After input is polled: route pointer events (UI).</summary>
    void OnInput() { }

    /// <summary>One fixed step after FixedUpdate: step the world, dispatch trigger and collision notices.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After Update, routines and delayed calls.</summary>
    void OnUpdated() { }

    /// <summary>After LateUpdate: animators, legacy animations, timelines evaluate.</summary>
    void OnLateUpdate() { }

    /// <summary>Before rendering (and headless, where there is no rendering).</summary>
    void OnPreRender() { }

    /// <summary>A scene became live (after its objects woke).</summary>
    void OnSceneActivated(Scene scene) { }

    /// <summary>The runtime is shutting down.</summary>
    void OnShutdown() { }
}
