// The shape of a new platform backend: copy this file into the new backend's project, rename
// the class, and fill in each member as its comment says. It is compiled with the engine, so
// a change to IPlatformBackend breaks it here first and it stays a true starting point.
//
// Reads: whatever options the new platform needs (size, title, vsync), passed to its constructor.
// Depends on: the engine only. A backend may read the runtime (its overlay, RenderRegistry,
// AudioSystem's mixer, SceneHost.LastLoadError) but never changes the scene.
//
// Contract, for every member: called on the main thread, inside Runtime.Frame or around it;
// never throws for a platform limit. A call the platform cannot serve logs "not available"
// and returns what the null backend would (see NullBackend). Compline.Raylib is the
// worked example of every step below.
using System.Numerics;

namespace Compline.Engine;

internal sealed class TemplateBackend : IPlatformBackend
{
    bool _quit;

    // Open the window and the sound device here. A device that is missing (no sound card) is
    // logged in one line and left null; the game runs the same without it.
    public TemplateBackend(Vector2 size) => ScreenSize = size;

    public string Name => "template";

    // False for a backend with a window (game code reads it as Application.isHeadless).
    public bool IsHeadless => true;

    // Set when the platform asks to close (the window's close button, a signal); the runtime
    // reads it after Render and ends the run.
    public bool QuitRequested => _quit;

    // The drawable size in pixels, updated when the window is resized or goes fullscreen.
    public Vector2 ScreenSize { get; private set; }

    // Once a frame, first thing: present the frame drawn last time (if presenting is deferred),
    // pump the platform's events, then write keys, mouse, touches, typed text and pad state
    // into input (whose frame has begun; a script's input is applied on top afterwards).
    // Release everything held when the window loses focus, and tell App.SetFocus.
    public void PollInput(InputState input) => input.ScreenSize = ScreenSize;

    // Once a frame, after LateUpdate and the systems' pre-render hooks: draw the 3D view from
    // RenderRegistry.Of(rt) and the cameras, then rt.Overlay (the 2D layer, back to front),
    // then rt.Scenes.LastLoadError if a scene was refused. Feed the sound device from
    // AudioSystem.Of(rt).Mixer (Mix fills interleaved stereo floats) as it uses samples up.
    public void Render(Runtime rt) { }

    // The last rendered frame as a PNG (PngCodec.Encode); false, with a warning, before the
    // first frame or where nothing is rendered.
    public bool SaveScreenshot(string path)
    {
        Log.Warning($"Screenshot {path}: not available on the {Name} backend");
        return false;
    }

    // Measures with the font Render draws, so UI layout matches what is on screen.
    public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

    // Null where there is no sound device; otherwise ready to play.
    public IAudioOutput? Audio => null;

    // Close the sound device, then the window. Called once, after Runtime.Shutdown.
    public void Dispose() => _quit = true;
}
