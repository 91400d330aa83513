// Where designers start a cutscene: Play asks the scene's cutscene manager for this
// controller's slot; PlayThisTimeline plays the controller's own timeline on a director the
// caller passes and binds this controller's skip button to it.
namespace Compline.Game;

public class TimelineController : Component
{
    /// <summary>How far before its end a skip puts the remembered director, seconds.</summary>
    public const double SkipMargin = 0.2;

    /// <summary>The manager's slot that Play starts.</summary>
    public Cutscene Cutscene;

    /// <summary>The timeline PlayThisTimeline plays.</summary>
    public TimelineAsset OverideThisTimeline = null!;

    public Button SkipButton = null!;

    /// <summary>The director last passed to PlayThisTimeline; SkipCutscene acts on it.</summary>
    public PlayableDirector playableDirector = null!;

    Action? _skip;

    public void Play()
    {
        var manager = TimelineManager.Instance;
        if (manager == null)
        {
            Log.Error($"TimelineController on {transform.Path}: no cutscene manager in the scene; {Cutscene} not played");
            return;
        }
        manager.PlayFromTimelines(Cutscene);
    }

    public void PlayThisTimeline(PlayableDirector playable)
    {
        if (playable == null) { Log.Error($"TimelineController on {transform.Path}: PlayThisTimeline was given no director"); return; }
        if (OverideThisTimeline is null) { Log.Error($"TimelineController on {transform.Path}: no OverideThisTimeline to play"); return; }
        playable.Play(OverideThisTimeline);
        playableDirector = playable;
        if (SkipButton != null)
        {
            SkipButton.onClick.RemoveAllListeners();
            SkipButton.onClick.AddListener(_skip ??= SkipCutscene);
        }
        else Log.Error("NoSkipButtton");
    }

    public void SkipCutscene()
    {
        if (playableDirector == null) { Log.Warning($"TimelineController on {transform.Path}: nothing played yet to skip"); return; }
        TimelineManager.SkipTo(playableDirector, SkipMargin);
    }
}
