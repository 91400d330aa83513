// The hint trail: in mode 0 it is always on and free, in mode 1 it is offered. A request is
// carried across exactly one load of the level scene by the "Trails" key.
namespace Compline.Game;

public partial class GameManager
{
    // The level's start, before its first frame (every component of the scene has woken): the
    // managers start the stored level, which the running level then owns; then this load's
    // hint trail (always on in the first mode, on request in the second).
    void StartLevel()
    {
        Init();
        var level = RunningLevel.Current;
        int mode = level.Mode;
        if (mode == 0) PlayerPrefs.SetInt(ProgressKeys.Trails, 1);
        if (mode == 1) Show(trailBtn, true, nameof(trailBtn));

        if (PlayerPrefs.GetInt(ProgressKeys.Trails) == 1 && mode == 0)
        {
            ShowTrail();
            PlayerPrefs.SetInt(ProgressKeys.Trails, 0);
            TaskCompleted = true;
            Show(rewardedVid, false, nameof(rewardedVid));
        }
        if (mode == 1 && PlayerPrefs.GetInt(ProgressKeys.Trails) == 1)
        {
            ShowTrail();
            PlayerPrefs.SetInt(ProgressKeys.Trails, 0);
            Show(trailBtn, false, nameof(trailBtn));
            TaskCompleted = true;
            Show(rewardedVid, false, nameof(rewardedVid));
        }
        Log.Info("Trails" + PlayerPrefs.GetInt(ProgressKeys.Trails));
    }

    void ShowTrail()
    {
        var level = RunningLevel.Current;
        if (level.Trail is not { } trail)
        {
            Log.Error($"GameManager: no hint trail for activity {level.Number} (Trails holds {Trails?.Length ?? 0})");
            return;
        }
        trail.SetActive(true);
    }

    /// <summary>The trail offer's confirm: reload the level with its hint trail on. Without an ad facade the notice panel shows instead.</summary>
    public void TrailActivation()
    {
        if (RefuseWhileLoading(nameof(TrailActivation))) return;
        SetTimeScale(1f);
        if (!AdRequests.RequestInterstitial() || warningPanel == null)
        {
            if (warningPanel == null) Missing(nameof(warningPanel));
            Show(AddsAvl, true, nameof(AddsAvl));
            if (warningPanel != null) warningPanel.SetActive(false);
            return;
        }
        warningPanel.SetActive(false);
        PlayerPrefs.SetInt(ProgressKeys.Trails, 1);
        StartSceneLoad(GamePlayScene);
    }
}
