// The runtime's clocks: scaled and unscaled time, the fixed-step accumulator, frame counts.
namespace Compline.Engine;

/// <summary>
/// Turns each frame's raw delta into scaled time, unscaled time and a count of fixed steps.
/// BeginFrame has to run before TakeFixedSteps, which adds that frame's DeltaTime to the
/// accumulator and carries the remainder over.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;
    public const float MaxFrameDelta = 0.1f;

    float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public int FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator;

    internal void BeginFrame(float rawDelta)
    {
        float d = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxFrameDelta) : 0f;
        FrameCount++;
        UnscaledDeltaTime = d;
        // A TimeScale set after this point counts from the next BeginFrame; at 0 only unscaled
        // time moves on.
        DeltaTime = d * _timeScale;
        UnscaledTime += d;
        Time += DeltaTime;
    }

    /// <summary>How many fixed steps this frame owes, capped; time beyond the cap is dropped so a slow frame cannot snowball.</summary>
    internal int TakeFixedSteps()
    {
        FixedAccumulator += DeltaTime;
        // The epsilon counts a step that rounding left just short of whole; the remainder can then
        // dip below zero, hence the clamp further down.
        int n = (int)Math.Floor(FixedAccumulator / FixedStep + 1e-9);
        // At scale 2 a 0.1 s frame owes 10 steps: 5 are returned and the rest is dropped.
        if (n > MaxFixedStepsPerFrame) { n = MaxFixedStepsPerFrame; FixedAccumulator = 0; }
        else FixedAccumulator -= n * FixedStep;
        if (FixedAccumulator < 0) FixedAccumulator = 0;
        return n;
    }

    /// <summary>
    /// TakeFixedSteps only counts, so fixed time falls behind unless this is called once per step
    /// it returned.
    /// </summary>
    internal void AdvanceFixed() { FixedTime += FixedStep; FixedStepCount++; }
}
