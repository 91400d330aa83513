// The level's end states and the panels' own actions. Panels slow the game and hide the
// controls through their own enable events (OnPanelActive); the actions that close a panel
// bring both back.
namespace Compline.Game;

public partial class GameManager
{
    /// <summary>Win: unlock the next level of the mode, then show the win panel.</summary>
    public void ActvityComplete()
    {
        ApplyUnlockRule();
        TimeTheWin();
        Show(winPanel, true, nameof(winPanel));
    }

    /// <summary>Lose: show the lose panel and ask for an interstitial.</summary>
    public void GameOver()
    {
        Show(losePanel, true, nameof(losePanel));
        Log.Info("gameOver");
        AdRequests.RequestInterstitial();
    }

    public void PauseGame()
    {
        Show(pausePanel, true, nameof(pausePanel));
        AdRequests.RequestInterstitial();
    }

    public void ResumeGame()
    {
        SetTimeScale(1f);
        Show(Controls, true, nameof(Controls));
        Show(pausePanel, false, nameof(pausePanel));
    }

    public void DontSkip()
    {
        SetTimeScale(1f);
        Show(Controls, true, nameof(Controls));
        Show(SkipPanel, false, nameof(SkipPanel));
    }

    public void DisableRewardedVideoPanel()
    {
        SetTimeScale(1f);
        Show(Controls, true, nameof(Controls));
        Show(AddsAvl, false, nameof(AddsAvl));
    }

    public void DisableRewardedWarningPanel()
    {
        SetTimeScale(1f);
        Show(Controls, true, nameof(Controls));
        Show(warningPanel, false, nameof(warningPanel));
    }

    /// <summary>Wins the level at once, as the skip offer's instant path.</summary>
    public void mySkip() => ActvityComplete();
}
