using Compline.Engine;

namespace Compline.Game.Tests.Autoplay;

/// <summary>The repository's content folder and a library over it, for tests that play real content.</summary>
public static class RepoContent
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(c, "project.yaml"))) return c;
            }
            throw new DirectoryNotFoundException("no content/project.yaml above the test binaries");
        }
    }

    /// <summary>The activities whose level file says it is built, read from the files themselves (as the level catalogue reads them).</summary>
    public static IEnumerable<int> BuiltLevels()
    {
        for (int a = 0; a < LevelCatalog.ActivityCount; a++)
        {
            var file = Path.Combine(Root, "levels", LevelCatalog.FileName(a) + ".yaml");
            if (File.Exists(file) && File.ReadLines(file).Any(l => l.Trim() == "built: true")) yield return a;
        }
    }

    /// <summary><see cref="BuiltLevels"/> as theory cases.</summary>
    public static TheoryData<int> BuiltLevelCases() => new(BuiltLevels());

    public static ContentLibrary Library()
    {
        RenderAssets.Register(Root);
        AudioAssets.Register(Root);
        _ = UIBuilder.CircleSprite;
        var errors = new List<string>();
        AnimationContent.LoadAll(Root, errors);
        TimelineContent.LoadAll(Root, errors);
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        var lib = new ContentLibrary(typeof(GameManager).Assembly);
        lib.LoadAll(Root);
        return lib;
    }

    /// <summary>Loads the real level scene with <paramref name="activity"/> stored as the level being played, as the game starts it.</summary>
    public static void LoadLevel(Compline.Testing.TestHost host, int activity)
    {
        BuildConfig.ResetToDefaults();
        Library().RegisterScenes(host.Runtime.Scenes);
        // As the level selection stores a choice: the activity, its mode, and the mode's current and unlocked level.
        bool second = activity >= RunningLevel.LevelsPerMode;
        int index = activity % RunningLevel.LevelsPerMode;
        PlayerPrefs.SetInt("Activity", activity);
        PlayerPrefs.SetInt("Mode", second ? 1 : 0);
        PlayerPrefs.SetInt(second ? "CurrentLevel02" : "CurrentLevel01", index);
        PlayerPrefs.SetInt(second ? "UnlockedLevel02" : "UnlockedLevel01", index);
        Compline.ContentBootstrap.BeforeFirstScene(host.Runtime, GameManager.GamePlayScene);
        host.Load(GameManager.GamePlayScene);
        Assert.Null(host.Runtime.Scenes.LastLoadError);
    }
}
