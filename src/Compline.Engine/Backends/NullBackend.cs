// The headless backend: no window, no audio device, no input of its own. Frames run as
// fast as the CPU allows on the host's fixed delta.
using System.Numerics;

namespace Compline.Engine;

public sealed class NullBackend : IPlatformBackend
{
    public string Name => "null";
    public bool IsHeadless => true;
    public bool QuitRequested => false;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public IAudioOutput? Audio => null;
    public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

    public void PollInput(InputState input) => input.ScreenSize = ScreenSize;

    public void Render(Runtime rt) { }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"Screenshot {path}: not available without a window");
        return false;
    }

    public void Dispose() { }
}
