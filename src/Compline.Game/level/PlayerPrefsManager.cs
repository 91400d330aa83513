// Static one-line reads and writes of the level-progress keys. Nothing is cached: every
// getter reads the store and every setter writes it, so other writers of a key are seen.
namespace Compline.Game;

public static class PlayerPrefsManager
{
    public static int ModePref
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Mode);
        set => PlayerPrefs.SetInt(ProgressKeys.Mode, value);
    }

    public static int UnlockedLevels_01
    {
        get => PlayerPrefs.GetInt(ProgressKeys.UnlockedLevel01);
        set => PlayerPrefs.SetInt(ProgressKeys.UnlockedLevel01, value);
    }

    public static int UnlockedLevels_02
    {
        get => PlayerPrefs.GetInt(ProgressKeys.UnlockedLevel02);
        set => PlayerPrefs.SetInt(ProgressKeys.UnlockedLevel02, value);
    }

    public static int CurrentActivity
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Activity);
        set => PlayerPrefs.SetInt(ProgressKeys.Activity, value);
    }

    public static int CurrentLevel_01
    {
        get => PlayerPrefs.GetInt(ProgressKeys.CurrentLevel01);
        set => PlayerPrefs.SetInt(ProgressKeys.CurrentLevel01, value);
    }

    public static int CurrentLevel_02
    {
        get => PlayerPrefs.GetInt(ProgressKeys.CurrentLevel02);
        set => PlayerPrefs.SetInt(ProgressKeys.CurrentLevel02, value);
    }
}
