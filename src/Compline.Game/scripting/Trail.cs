// The hint trail: the sprites under the trail's object are darkened and lit one after another
// in travelling waves. A darkening wave steps along the sprites `Speed` seconds apart and, on
// reaching sprite `NextRound`, starts a lighting wave behind it, which in turn starts the next
// darkening wave at the same point: running lights that repeat while the object is active.
// The game manager activates the level's trail; it starts on its first frame, once a lifetime.
// One routine steps every wave in flight.
namespace Compline.Game;

public class Trail : Component, IContentCheck
{
    /// <summary>The trail's sprites in animation order; filled on the first frame.</summary>
    public SpriteRenderer[] Pair = Array.Empty<SpriteRenderer>();

    /// <summary>Colour of a lit sprite.</summary>
    public Color MainColor = Color.white;

    /// <summary>Colour of a dark sprite.</summary>
    public Color Alpha = new(0f, 0f, 0f, 0f);

    /// <summary>Seconds between two neighbouring sprites within a wave.</summary>
    public float Speed = 0.5f;

    /// <summary>Sprite index at which a wave starts the following wave; at least 1.</summary>
    public int NextRound = 8;

    bool _warnedNextRound;

    protected override void Start()
    {
        GetPairs();
        StartCoroutine(AnimationAlpha(Speed));
    }

    /// <summary>Every sprite renderer on the trail's object and its active descendants, the object first, then depth-first.</summary>
    public void GetPairs() => Pair = GetComponentsInChildren<SpriteRenderer>();

    /// <summary>The darkening wave, with every wave it starts in turn (all run by this one routine).</summary>
    public IEnumerator AnimationAlpha(float speed) => Waves(speed, dark: true);

    /// <summary>The lighting wave, with every wave it starts in turn.</summary>
    public IEnumerator AnimationColor(float speed) => Waves(speed, dark: false);

    // One wave in flight: the sprite it reaches next, and when. Each wave keeps the timing a
    // routine of its own would have (due on a later frame, once its own Speed has passed since
    // its last step); all of them are stepped by one routine, so the trail allocates nothing
    // while it runs.
    struct Wave
    {
        public bool Dark;
        public float Speed;
        public int Next;
        public double Due;
        public int SteppedFrame;
    }

    IEnumerator Waves(float speed, bool dark)
    {
        var clock = Runtime.Current.Clock;
        var waves = new List<Wave>();
        Begin(waves, speed, dark, clock);
        // A trail without sprites ends its wave at once.
        waves.RemoveAll(static w => w.Next < 0);
        while (waves.Count > 0)
        {
            yield return null;
            // Waves started during this pass make their first step at once and wait for a later frame.
            int count = waves.Count;
            for (int k = 0; k < count; k++)
            {
                var w = waves[k];
                if (clock.FrameCount > w.SteppedFrame && clock.Time >= w.Due - 1e-9) Step(waves, k, clock);
            }
            waves.RemoveAll(static w => w.Next < 0);
        }
    }

    void Begin(List<Wave> waves, float speed, bool dark, Clock clock)
    {
        waves.Add(new Wave { Dark = dark, Speed = speed });
        Step(waves, waves.Count - 1, clock);
    }

    /// <summary>Takes wave <paramref name="k"/> one sprite on, or ends it past the last.</summary>
    void Step(List<Wave> waves, int k, Clock clock)
    {
        var w = waves[k];
        int i = w.Next;
        if (i >= Pair.Length) { w.Next = -1; waves[k] = w; return; }
        // The next wave takes the field Speed, not this wave's own; its first step runs now.
        if (i == Round()) Begin(waves, Speed, !w.Dark, clock);
        var sprite = Pair[i];
        if (sprite != null) sprite.color = w.Dark ? Alpha : MainColor;
        w.Next = i + 1;
        w.Due = clock.Time + w.Speed;
        w.SteppedFrame = clock.FrameCount;
        waves[k] = w;
    }

    // Below 1 each wave would start the next within the same step, without end.
    int Round()
    {
        if (NextRound >= 1) return NextRound;
        if (!_warnedNextRound) Log.Warning($"Trail on {transform.Path}: NextRound {NextRound} is below 1; using 1");
        _warnedNextRound = true;
        return 1;
    }

    public void CheckContent(Action<string, string> report)
    {
        if (NextRound < 1) report(nameof(NextRound), $"must be at least 1, found {NextRound} (below 1 every wave would start the next in the same step, without end)");
    }
}
