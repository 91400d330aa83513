// Unlocking, choosing the next level, and the scene loads behind restart, next, main menu
// and skip. Every load goes through one routine that shows the loading panel and moves its
// bar with the load's progress.
namespace Compline.Game;

public partial class GameManager
{
    public const int LastLevelIndex = 9;

    Routine? _sceneLoad;

    /// <summary>A scene load was started and has not switched yet; further scene changes are ignored until it does.</summary>
    public bool IsLoadingScene => _sceneLoad is { IsDone: false };

    /// <summary>Winning the newest unlocked level of the current mode unlocks the next one, up to the last.</summary>
    internal static void ApplyUnlockRule()
    {
        int mode = PlayerPrefsManager.ModePref;
        if (mode == 0)
        {
            int unlocked = PlayerPrefsManager.UnlockedLevels_01;
            if (unlocked <= LastLevelIndex - 1 && unlocked == PlayerPrefsManager.CurrentLevel_01)
                PlayerPrefsManager.UnlockedLevels_01 = unlocked + 1;
        }
        if (mode == 1)
        {
            int unlocked = PlayerPrefsManager.UnlockedLevels_02;
            if (unlocked <= LastLevelIndex - 1 && unlocked == PlayerPrefsManager.CurrentLevel_02)
                PlayerPrefsManager.UnlockedLevels_02 = unlocked + 1;
        }
    }

    public void Restart()
    {
        if (RefuseWhileLoading(nameof(Restart))) return;
        SetTimeScale(1f);
        TaskCompleted = false;
        StartSceneLoad(GamePlayScene);
    }

    /// <summary>Advances to the next level of the mode (a random one after the last) and reloads the level scene.</summary>
    public void Next()
    {
        if (RefuseWhileLoading(nameof(Next))) return;
        SetTimeScale(1f);
        Show(winPanel, false, nameof(winPanel));

        // Only built levels: past the mode's last built level the next is a random built one.
        int mode = PlayerPrefsManager.ModePref;
        if (mode == 0)
        {
            int next = LevelCatalog.NextLevel(0, PlayerPrefsManager.CurrentLevel_01, n => Random.Range(0, n)) ?? PlayerPrefsManager.CurrentLevel_01;
            PlayerPrefsManager.CurrentLevel_01 = next;
            PlayerPrefsManager.CurrentActivity = next;
        }
        else if (mode == 1)
        {
            int next = LevelCatalog.NextLevel(1, PlayerPrefsManager.CurrentLevel_02, n => Random.Range(0, n)) ?? PlayerPrefsManager.CurrentLevel_02;
            PlayerPrefsManager.CurrentLevel_02 = next;
            PlayerPrefsManager.CurrentActivity = next + RunningLevel.LevelsPerMode;
        }
        else PlayerPrefsManager.CurrentActivity = RunningLevel.Current.Number + 1;
        StartSceneLoad(GamePlayScene);
    }

    public void MainMenu()
    {
        if (RefuseWhileLoading(nameof(MainMenu))) return;
        StartSceneLoad(MainMenuScene);
    }

    /// <summary>The skip offer's confirm: after 3 s of game time, unlock as for a win and go to the next level.</summary>
    public void SkipLevel() => StartCoroutine(SkipRoutine());

    IEnumerator SkipRoutine()
    {
        yield return new WaitForSeconds(3f);
        if (RefuseWhileLoading(nameof(SkipLevel))) yield break;
        SetTimeScale(1f);
        Show(SkipPanel, false, nameof(SkipPanel));
        TaskCompleted = false;
        ApplyUnlockRule();
        Next();
    }

    void StartSceneLoad(string sceneName) => _sceneLoad = StartCoroutine(loadScene(sceneName));

    // The scene load routine: loading panel, interstitial request, then the load with the bar following it.
    IEnumerator loadScene(string sceneName)
    {
        Show(loading, true, nameof(loading));
        AdRequests.RequestInterstitial();
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone)
        {
            // The bar is full once the load reaches 0.9, where the engine waits to switch.
            if (sliderBar != null) sliderBar.value = Mathf.Clamp01(op.progress / 0.9f);
            yield return null;
        }
        // A load that switched has destroyed this manager with its scene; reaching here means it was refused.
        Log.Error($"GameManager: scene '{sceneName}' did not load; the level goes on");
        Show(loading, false, nameof(loading));
    }

    bool RefuseWhileLoading(string operation)
    {
        if (!IsLoadingScene) return false;
        Log.Warning($"GameManager.{operation} ignored: a scene is already loading");
        return true;
    }
}
