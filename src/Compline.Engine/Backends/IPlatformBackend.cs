// What a platform backend provides to the runtime: input polling, drawing a frame, sound
// output and the window. The null backend (headless) and the raylib backend implement it.
// A call the platform cannot serve logs "not available" instead of failing.
namespace Compline.Engine;

public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    /// <summary>True without a window (tests, --headless).</summary>
    bool IsHeadless { get; }

    /// <summary>The window asked to close.</summary>
    bool QuitRequested { get; }

    /// <summary>Screen (or virtual screen) size in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }

    /// <summary>Reads the platform's input into the frame's state (after any script input).</summary>
    void PollInput(InputState input);

    /// <summary>Draws the frame.</summary>
    void Render(Runtime rt);

    /// <summary>Saves the last rendered frame as PNG; false where there is nothing rendered.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Measures text for UI layout with the font the backend draws.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Sound output, or null where there is none.</summary>
    IAudioOutput? Audio { get; }
}
