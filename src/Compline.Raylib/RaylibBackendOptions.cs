// How the desktop window starts: size, display mode, vsync and frame cap, title, and where
// the shipped fonts are (content/fonts; found beside the program or above the working
// directory when not given).
namespace Compline.Raylib;

public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>How the window starts (F11 and Alt+Enter toggle borderless); Width x Height is the resolution of exclusive fullscreen.</summary>
    public Compline.Engine.DisplayMode DisplayMode { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Most frames a second; 0 for no cap.</summary>
    public int FrameCap { get; init; }

    public string Title { get; init; } = "Compline";

    /// <summary>The content folder (fonts/ in it); null looks beside the program, then above the working directory.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Draw the opaque things twice, depth first, then shaded where seen. On a software
    /// renderer the second pass over every triangle costs more than the hidden pixels it saves
    /// (the opaque things already go nearest first), so it is off unless asked for.</summary>
    public bool DepthPrePass { get; init; }

    /// <summary>Open the sound device (off for tests and benchmarks that want no audio).</summary>
    public bool Audio { get; init; } = true;
}
