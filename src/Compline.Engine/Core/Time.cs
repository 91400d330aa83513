// The engine's clocks. deltaTime is scaled by timeScale and clamped to MaxFrameDelta;
// unscaled values follow the frame deltas the host feeds in. Inside a fixed step deltaTime
// reads the fixed step.
namespace Compline.Engine;

/// <summary>Static front of the current runtime's clock, as game code reads it.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;

    public static float deltaTime => C.InFixedStep ? Clock.FixedStep : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float time => C.InFixedStep ? (float)C.FixedTime : (float)C.Time;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float fixedTime => (float)C.FixedTime;
    public static float realtimeSinceStartup => (float)C.UnscaledTime;
    public static int frameCount => C.FrameCount;
    public static bool inFixedTimeStep => C.InFixedStep;

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
