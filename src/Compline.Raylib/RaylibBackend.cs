// The desktop backend: a raylib window (title "Compline", resizable; windowed, borderless or
// exclusive fullscreen, switched while it runs, F11 or Alt+Enter toggling borderless; vsync
// on unless turned off, optional frame cap), its input, the 3D view and the 2D overlay of
// each frame, sound, and screenshots.
//
// Reads: RaylibBackendOptions; content/fonts for the shipped TrueType fonts.
// Depends on: Raylib-cs (OpenGL 3.3, GLFW); the engine's RenderRegistry, AudioSystem,
// Runtime.Overlay and SceneHost.LastLoadError.
//
// A frame is drawn in Render and presented at the start of the next PollInput (raylib's
// EndDrawing: swap, frame cap, event poll). Until then the finished frame is still in the
// back buffer, which is what SaveScreenshot reads, so screenshots are exact.
using System.Numerics;
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

public sealed unsafe partial class RaylibBackend : IPlatformBackend
{
    readonly RaylibBackendOptions _options;
    readonly FontSet _fonts;
    readonly GpuTextures _textures;
    readonly SceneRenderer _scene;
    readonly OverlayRenderer _overlay;
    readonly RaylibTextMeasurer _measurer;
    readonly RaylibAudioOutput? _audio;
    bool _framePending, _quit, _disposed, _showStats;
    long _lastFrameTicks;
    float _frameMs;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(320, _options.Width), Math.Max(240, _options.Height), _options.Title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: no display, or no OpenGL 3.3 (set DISPLAY, or run with --headless)");
        // Escape belongs to the game (pause, skip, release the cursor), never to closing the window.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Math.Max(0, _options.FrameCap));
        SetWindowMinSize(320, 240);
        _graphicsRenderer = ReadGraphicsRenderer();
        Log.Info($"Renderer: {_graphicsRenderer}");
        if (_options.DisplayMode != DisplayMode.Windowed) ApplyDisplay(_options.DisplayMode, _options.Width, _options.Height, _options.VSync, _options.FrameCap);

        _fonts = new FontSet(ContentPaths.FontDirectory(_options.ContentRoot));
        _textures = new GpuTextures();
        _scene = new SceneRenderer(_textures, _fonts) { DepthPrePass = _options.DepthPrePass };
        _overlay = new OverlayRenderer(_textures, _fonts);
        _measurer = new RaylibTextMeasurer(_fonts);
        if (_options.Audio) _audio = new RaylibAudioOutput(AudioMixer.DefaultRate);
        else Log.Info("Audio: off for this run");
        PollInputEvents();
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public bool QuitRequested => _quit;
    public Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());
    public ITextMeasurer TextMeasurer => _measurer;
    public IAudioOutput? Audio => _audio is { IsReady: true } ? _audio : null;

    /// <summary>What the last frame drew.</summary>
    public FrameCounts LastFrame => _scene.Counts;

    /// <summary>Mesh uploads so far (static batches included): a steady scene stops uploading.</summary>
    public int MeshUploads => _scene.MeshUploads;

    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen() => ToggleBorderlessWindowed();

    public void Render(Runtime rt)
    {
        if (_disposed) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastFrameTicks != 0) _frameMs = (float)((now - _lastFrameTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        _lastFrameTicks = now;

        int w = GetScreenWidth(), h = GetScreenHeight();
        _textures.BeginFrame();
        BeginDrawing();
        // Under a panel that covers the screen (loading) the 3D view would never be seen.
        if (rt.Overlay.CoversScreen(w, h)) _scene.DrawCovered();
        else _scene.Draw(rt, w, h);
        rt.Stats.DrawCalls = _scene.Counts.DrawCalls;
        _overlay.Draw(rt.Overlay);
        if (rt.Scenes.LastLoadError is { } error) _overlay.DrawError(error, w);
        if (_showStats) _overlay.DrawStats(_scene.Counts, _frameMs);
        Rlgl.DrawRenderBatchActive();
        _framePending = true;
        _audio?.Pump(AudioSystem.Of(rt).Mixer);
    }

    /// <summary>Presents a frame that was drawn but not yet shown.</summary>
    void Present()
    {
        if (!_framePending) return;
        _framePending = false;
        EndDrawing();
        if (!_presentedOnce)
        {
            _presentedOnce = true;
            // Launch time as a player feels it: from the process's start to the first picture on screen.
            var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame presented {sinceStart.TotalMilliseconds:F0} ms after the process started");
        }
    }
    bool _presentedOnce;

    public bool SaveScreenshot(string path)
    {
        var rgba = CaptureFrame(out int w, out int h);
        if (rgba is null)
        {
            Log.Warning($"Screenshot {path}: no frame has been drawn yet");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, PngCodec.Encode(rgba, w, h));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The pixels of the last drawn frame (RGBA, top row first), or null before the first frame.</summary>
    public byte[]? CaptureFrame(out int width, out int height)
    {
        width = height = 0;
        if (!_framePending) return null;
        var img = LoadImageFromScreen();
        width = img.Width;
        height = img.Height;
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        UnloadImage(img);
        return bytes;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _framePending = false;
        _audio?.Dispose();
        _scene.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        CloseWindow();
    }
}
