// The level's clock and its best time: play time runs from the level's start (paused time
// and the slowed time behind panels hardly count), a win is timed and offered to the
// records, and the win panel shows the time against the best.
namespace Compline.Game;

public partial class GameManager
{
    /// <summary>Optional line on the win panel: this run's time and the best.</summary>
    public Text WinTimeText = null!;

    /// <summary>Optional: the lose panel's "How she found you" replays her last seconds through it.</summary>
    public DeathCamera deathCamera = null!;

    public void HowSheFoundYou()
    {
        if (deathCamera == null) { Missing(nameof(deathCamera)); return; }
        deathCamera.Play();
    }

    [NonSerializedState] float _playStart = -1f;
    [NonSerializedState] bool _timed;

    /// <summary>Seconds of play since the level started.</summary>
    public float LevelTime => _playStart < 0f ? 0f : Time.time - _playStart - _heldTime;

    // Time spent behind service dialogs since the level started, left out of its play time.
    float _heldTime;

    void StartLevelClock()
    {
        _playStart = Time.time;
        _heldTime = 0f;
        _timed = false;
    }

    void TimeTheWin()
    {
        if (_timed) return;
        _timed = true;
        float t = LevelTime;
        int level = RunningLevel.Current.Number;
        var (previous, best) = BestTimes.Current.Submit(level, t);
        if (WinTimeText == null) return;
        WinTimeText.text = previous is not { } p ? $"Time {BestTimes.Format(t)}  ·  first win"
            : best ? $"Time {BestTimes.Format(t)}  ·  new best ({BestTimes.Format(p - t)} faster)"
            : $"Time {BestTimes.Format(t)}  ·  best {BestTimes.Format(p)} (+{BestTimes.Format(t - p)})";
    }
}
