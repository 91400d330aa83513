// The hint trail: the sprites under the trail's object are darkened and lit one after another
// in travelling waves. A darkening wave steps along the sprites `Speed` seconds apart and, on
// reaching sprite `NextRound`, starts a lighting wave behind it, which in turn starts the next
// darkening wave at the same point: running lights that repeat while the object is active.
// The game manager activates the level's trail; it starts on its first frame, once a lifetime.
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

    /// <summary>The darkening wave.</summary>
    public IEnumerator AnimationAlpha(float speed) => Wave(speed, dark: true);

    /// <summary>The lighting wave.</summary>
    public IEnumerator AnimationColor(float speed) => Wave(speed, dark: false);

    IEnumerator Wave(float speed, bool dark)
    {
        var wait = new WaitForSeconds(speed);
        for (int i = 0; i < Pair.Length; i++)
        {
            // The next wave takes the field Speed, not this wave's own; its first step runs now.
            if (i == Round()) StartCoroutine(dark ? AnimationColor(Speed) : AnimationAlpha(Speed));
            var sprite = Pair[i];
            if (sprite != null) sprite.color = dark ? Alpha : MainColor;
            yield return wait;
        }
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
