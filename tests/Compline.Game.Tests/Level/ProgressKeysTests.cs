/*
 * Pins how progress is kept in PlayerPrefs: what reads give on an empty store, which key strings
 * the properties write, and how SaveManager and PlayerPrefsManager share values. The behaviour
 * tests open a TestHost and then go through the same static store, so they count on it being empty
 * once the host is made. The last test runs no game code: it reads the source tree as text and
 * looks for keys typed out at the call.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

public class ProgressKeysTests
{
    [Fact]
    public void A_fresh_install_reads_the_first_level_of_each_mode_and_nothing_else()
    {
        using var host = new TestHost();
        Assert.Equal(0, PlayerPrefsManager.ModePref);
        Assert.Equal(0, PlayerPrefsManager.CurrentLevel_01);
        Assert.Equal(0, PlayerPrefsManager.CurrentLevel_02);
        Assert.Equal(0, PlayerPrefsManager.CurrentActivity);
        Assert.Equal(0, PlayerPrefsManager.UnlockedLevels_01);
        Assert.Equal(0, PlayerPrefsManager.UnlockedLevels_02);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Trails));
        Assert.False(AdRequests.AdsRemoved);
        // The getters above must not store their defaults: one that wrote its 0 back would leave
        // an entry here.
        Assert.Equal(0, PlayerPrefs.Store.Count);
    }

    [Fact]
    public void Properties_write_their_keys_letter_for_letter()
    {
        using var host = new TestHost();
        PlayerPrefsManager.ModePref = 1;
        PlayerPrefsManager.UnlockedLevels_01 = 2;
        PlayerPrefsManager.UnlockedLevels_02 = 3;
        PlayerPrefsManager.CurrentActivity = 14;
        PlayerPrefsManager.CurrentLevel_01 = 5;
        PlayerPrefsManager.CurrentLevel_02 = 4;
        // The whole store is compared, so an extra key fails as well as a misspelt one. The six
        // values all differ, so two swapped keys would show.
        var stored = PlayerPrefs.Store.Entries.ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(new Dictionary<string, object>
        {
            ["Mode"] = 1, ["UnlockedLevel01"] = 2, ["UnlockedLevel02"] = 3,
            ["Activity"] = 14, ["CurrentLevel01"] = 5, ["CurrentLevel02"] = 4,
        }, stored);
    }

    [Fact]
    public void Two_writers_of_the_activity_see_each_others_last_write_and_cash_adds_up()
    {
        using var host = new TestHost();
        host.NewScene();
        var save = new GameObject("SaveManager").AddComponent<SaveManager>();
        save.Activity = 7;
        // Written past the manager: had it kept its own copy, the next read would give 7 instead
        // of 3.
        PlayerPrefsManager.CurrentActivity = 3;
        Assert.Equal(3, save.Activity);

        save.Cash = 50;
        // Setting Cash adds to the stored sum instead of replacing it, so 50 set twice leaves 100.
        save.Cash = 50;
        Assert.Equal(100, PlayerPrefs.GetInt("Cash"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Any_non_zero_adspurchased_means_ads_are_removed(int stored, bool removed)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("adspurchased", stored);
        Assert.Equal(removed, AdRequests.AdsRemoved);
    }

    [Fact]
    public void The_first_live_save_manager_stays_registered_until_its_scene_is_gone()
    {
        using var host = new TestHost();
        host.NewScene("A");
        var first = new GameObject("S1").AddComponent<SaveManager>();
        var second = new GameObject("S2").AddComponent<SaveManager>();
        Assert.Same(first, SaveManager.Instance);
        Assert.True(second.isActiveAndEnabled);

        // The next scene's manager replaces the destroyed one.
        host.NewScene("B");
        var third = new GameObject("S3").AddComponent<SaveManager>();
        Assert.Same(third, SaveManager.Instance);
    }

    // A key typed out where it is used can drift from the one list (a typo splits one value in two).
    [Fact]
    public void Every_store_read_and_write_in_the_game_names_its_key_through_ProgressKeys()
    {
        var src = Path.Combine(Path.GetDirectoryName(Compline.Game.Tests.Autoplay.RepoContent.Root)!, "src");
        // Climbs from the test binaries until a folder holding src turns up. If none does, src
        // keeps the last candidate tried.
        if (!Directory.Exists(src))
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && !Directory.Exists(src); d = d.Parent) src = Path.Combine(d.FullName, "src");
        // Matches a call whose first argument opens with a quote: PlayerPrefs.GetInt("Cash") is
        // caught, PlayerPrefs.GetInt(ProgressKeys.Trails) is not.
        var literal = new System.Text.RegularExpressions.Regex(@"PlayerPrefs\.\w+\(\s*""");
        var found = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, n) => (f, n, line)))
            .Where(x => literal.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.n + 1}: {x.line.Trim()}")
            .ToArray();
        // Without this, an unrelated src folder would give an empty list and a pass that proves
        // nothing.
        Assert.True(Directory.Exists(Path.Combine(src, "Compline.Game")), $"no source tree at {src}");
        Assert.Empty(found);
    }
}
