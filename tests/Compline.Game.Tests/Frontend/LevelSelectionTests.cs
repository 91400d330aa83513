/*
 * Checks the level selection screen: which mode's panel it shows, which cards can be played, what
 * the cards and the notice say, and what a choice stores. Most tests go through Open or OpenBuilt,
 * which write PlayerPrefs before the scene starts and give the LevelSelection component its list
 * of built levels once it has loaded; a stepped frame then lets the screen refresh before it is
 * read. Activities count from 0 across both modes, 0 to 9 and 10 to 19, while the UnlockedLevel
 * and CurrentLevel keys hold an index within one mode.
 */
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

public class LevelSelectionTests
{
    // The unlock rules are checked as if every level were built; "Coming soon" has its own test.
    static FrontWorld Open(params (string Key, int Value)[] stored) => OpenBuilt(Enumerable.Range(0, 20).ToArray(), stored);

    /// <summary>
    /// The list can be set only after the load, when the component exists, while the stored values
    /// must be there before it. An empty list makes the screen go by the level files instead.
    /// </summary>
    static FrontWorld OpenBuilt(int[] built, params (string Key, int Value)[] stored)
        => new("LevelSelection",
            beforeStart: () => { foreach (var (k, v) in stored) PlayerPrefs.SetInt(k, v); },
            afterLoad: () => EngineObject.FindObjectOfType<LevelSelection>(true)!.builtActivities = built);

    /// <summary>
    /// Takes inactive buttons too, in hierarchy order, so an index is a level's index only while
    /// the cards stand in level order in their panel.
    /// </summary>
    static bool[] Playable(FrontWorld w, string panel)
        => w.Any(panel).GetComponentsInChildren<Button>(true).Select(b => b.interactable).ToArray();

    /// <summary>
    /// The unlocked value is the index of the last open level, so the playable count is one more,
    /// up to ten: 0 gives 1, 4 gives 5, 9 gives 10 and 25 still gives 10.
    /// </summary>
    [Theory]
    [InlineData(0, "UnlockedLevel01", 0, "Mode1", 1)]
    [InlineData(0, "UnlockedLevel01", 4, "Mode1", 5)]
    [InlineData(1, "UnlockedLevel02", 9, "Mode2", 10)]
    [InlineData(1, "UnlockedLevel02", 0, "Mode2", 1)]
    // A hand-edited store past the last level opens the whole panel instead of failing the screen.
    [InlineData(0, "UnlockedLevel01", 25, "Mode1", 10)]
    public void The_stored_mode_shows_its_panel_with_levels_up_to_the_unlocked_one_playable(int mode, string key, int unlocked, string panel, int playable)
    {
        // The other mode's key is set to 9, so a screen that read the wrong key would open all ten
        // cards and fail the cases that expect fewer.
        using var w = Open(("Mode", mode), (key, unlocked), (mode == 0 ? "UnlockedLevel02" : "UnlockedLevel01", 9));
        w.Host.Frame();
        var other = panel == "Mode1" ? "Mode2" : "Mode1";
        Assert.True(w.Any(panel).activeSelf);
        Assert.False(w.Any(other).activeSelf);
        // The scroll view must hold the panel on show, or scrolling would move the hidden one and
        // the last cards could not be reached.
        Assert.Same(w.Any(panel).GetComponent<RectTransform>(), w.Find<ScrollRect>("LevelPanels").content);
        var expected = Enumerable.Range(0, 10).Select(i => i < playable).ToArray();
        Assert.Equal(expected, Playable(w, panel));
        // The cards show a padlock exactly where they are locked.
        w.Host.Frame();
        var buttons = w.Any(panel).GetComponentsInChildren<Button>(true);
        Assert.Equal(expected.Select(p => !p), buttons.Select(b => b.transform.Find("Lock")!.gameObject.activeSelf));
        Assert.True(w.Any("LevelSelection").GetComponent<AudioSource>()!.isPlaying);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Unbuilt_levels_read_coming_soon_and_stay_shut_even_when_unlocked()
    {
        // A catalogue with gaps: levels 1, 2 and 4 built.
        using var w = OpenBuilt(new[] { 0, 1, 3 }, ("Mode", 0), ("UnlockedLevel01", 9));
        w.Host.Frame();
        var built = Enumerable.Range(0, 10).Select(i => i is 0 or 1 or 3).ToArray();
        Assert.Equal(built, Playable(w, "Mode1"));
        var captions = w.Any("Mode1").GetComponentsInChildren<Button>(true).Select(b => b.transform.Find("Caption")!.GetComponent<Text>()!.text).ToArray();
        Assert.Equal(built.Select(b => b ? "LEVEL" : "COMING SOON"), captions);
        // Shut, but not locked: the progress reached them, so no padlock.
        w.Host.Frame();
        Assert.All(w.Any("Mode1").GetComponentsInChildren<Button>(true), b => Assert.False(b.transform.Find("Lock")!.gameObject.activeSelf));
    }

    [Fact]
    public void Cards_name_their_level_when_locked_mark_a_won_one_and_a_click_on_a_shut_one_says_why()
    {
        // Card 3 is both unbuilt and past the unlocked index 2, so its texts show which state
        // wins: it reads as coming soon, not as locked.
        int[] built = Enumerable.Range(0, 20).Where(a => a != 3).ToArray();
        using var w = OpenBuilt(built, ("Mode", 0), ("UnlockedLevel01", 2));
        w.Host.Frame(2);
        string Text(int card, string child) => w.Any($"PlayLvl{card}").transform.Find(child)!.GetComponent<Text>()!.text;
        // Won, won, playable, coming soon (shut), locked.
        Assert.Equal(new[] { "LEVEL", "LEVEL", "LEVEL", "COMING SOON", "LEVEL 5" }, Enumerable.Range(0, 5).Select(i => Text(i, "Caption")));
        // (Level 3 is won only if a win of it was timed: the records are shared by the whole run.)
        string third = BestTimes.Current.TryGet(2, out _) ? LockBadge.WonMark : "";
        Assert.Equal(new[] { LockBadge.WonMark, LockBadge.WonMark, third, "LEVEL 4", "" }, Enumerable.Range(0, 5).Select(i => Text(i, "Note")));
        // The padlock follows the stored progress alone: card 3 has one here, while unbuilt cards
        // within the unlocked range have none.
        Assert.Equal(new[] { false, false, false, true, true }, Enumerable.Range(0, 5).Select(i => w.Any($"PlayLvl{i}").transform.Find("Lock")!.gameObject.activeSelf));

        var notice = w.Any("Notice").GetComponent<Text>()!;
        Assert.Equal("", notice.text);
        // A shut card is not interactable, yet a click on it must still reach the notice and must
        // not start a level.
        w.Click("PlayLvl3");
        Assert.Equal("Level 4 is coming soon: it is not built yet.", notice.text);
        w.Click("PlayLvl4");
        Assert.Equal("Level 5 is locked: win level 4 to open it.", notice.text);
        Assert.Equal("LevelSelection", w.Scene);
        // Long enough for the notice to clear itself.
        w.Host.Seconds(3.5);
        Assert.Equal("", notice.text);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0, "Mode1")]
    [InlineData(1, "Mode2")]
    public void Without_a_list_the_level_files_say_which_levels_are_built(int mode, string panel)
    {
        // With 9 unlocked no card is held back by progress, so only the level files decide which
        // ones are shut.
        using var w = OpenBuilt(Array.Empty<int>(), ("Mode", mode), (mode == 0 ? "UnlockedLevel01" : "UnlockedLevel02", 9));
        w.Host.Frame();
        var built = Enumerable.Range(10 * mode, 10).Select(BuiltInItsFile).ToArray();
        Assert.True(built[0], "each mode's first level is built");
        Assert.Equal(built, Playable(w, panel));
        var captions = w.Any(panel).GetComponentsInChildren<Button>(true).Select(b => b.transform.Find("Caption")!.GetComponent<Text>()!.text).ToArray();
        Assert.Equal(built.Select(b => b ? "LEVEL" : "COMING SOON"), captions);
    }

    /// <summary>
    /// Reads the file's text directly, so the expected value does not rest on the game's own
    /// reading of it. Activity 3 is looked up in activity03.yaml, and a missing file throws.
    /// Multiline lets the pattern match at any line, and the \s* before $ also takes the carriage
    /// return of a Windows line ending.
    /// </summary>
    static bool BuiltInItsFile(int activity)
        => System.Text.RegularExpressions.Regex.IsMatch(
            File.ReadAllText(Path.Combine(Compline.Game.Tests.Autoplay.RepoContent.Root, "levels", $"activity{activity:00}.yaml")),
            @"^\s+built: true\s*$", System.Text.RegularExpressions.RegexOptions.Multiline);

    [Fact]
    public void A_fresh_install_shows_the_first_mode_with_only_its_first_level_playable()
    {
        // Nothing is stored, and the missing keys act as 0: the first mode, with only level index
        // 0 open.
        using var w = Open();
        w.Host.Frame();
        Assert.True(w.Any("Mode1").activeSelf);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false, false }, Playable(w, "Mode1"));
        // The expected count comes from the level files, although Open told the cards that all
        // twenty levels are built.
        int built = Enumerable.Range(0, 10).Count(BuiltInItsFile);
        Assert.Equal($"Mode 1  ·  {built} of 10 levels built  ·  0 won", w.Find<Text>("ModeLine").text);
    }

    [Fact]
    public void A_mode_that_is_neither_shows_neither_panel_and_a_choice_there_counts_as_the_second_mode()
    {
        using var w = Open(("Mode", 5));
        w.Host.Frame();
        Assert.False(w.Any("Mode1").activeSelf);
        Assert.False(w.Any("Mode2").activeSelf);
        Assert.Equal("", w.Any("ModeLine").GetComponent<Text>()!.text);
        // Called directly, since neither panel is active and there is no card to click.
        w.Any("LevelSelection").GetComponent<LevelSelection>()!.PlayLvl(12);
        // Activity 12 is stored as it is, and as 12 - 10 = 2 in the second mode's key; the first
        // mode's key stays unset and reads 0.
        Assert.Equal((12, 2, 0), (PlayerPrefs.GetInt("Activity"), PlayerPrefs.GetInt("CurrentLevel02"), PlayerPrefs.GetInt("CurrentLevel01")));
    }

    /// <summary>
    /// Buttons carry the activity number, so in the second mode PlayLvl13 stores activity 13 and
    /// current level 3. The last value scrolls the strip, 0 to its left end and 1 to its right.
    /// </summary>
    [Theory]
    [InlineData(0, "PlayLvl0", 0, "CurrentLevel01", 0, 0f)]
    [InlineData(0, "PlayLvl9", 9, "CurrentLevel01", 9, 1f)]
    [InlineData(1, "PlayLvl13", 13, "CurrentLevel02", 3, 0f)]
    [InlineData(1, "PlayLvl18", 18, "CurrentLevel02", 8, 1f)]
    public void Choosing_a_level_stores_its_activity_and_the_modes_current_level_then_loads_the_level(int mode, string button, int activity, string levelKey, int level, float scrolled)
    {
        // The 99s make sure that a write is seen: the first case expects 0, which a missing key
        // would give as well.
        using var w = Open(("Mode", mode), ("UnlockedLevel01", 9), ("UnlockedLevel02", 9), ("Activity", 99), (levelKey, 99));
        w.Host.Frame();
        // The last cards are past the right edge of the strip until it is scrolled.
        w.Find<ScrollRect>("LevelPanels").horizontalNormalizedPosition = scrolled;
        w.Host.Frame();
        w.Click(button);
        Assert.Equal(activity, PlayerPrefs.GetInt("Activity"));
        Assert.Equal(level, PlayerPrefs.GetInt(levelKey));
        Assert.True(w.Any("loading").activeSelf);
    }

    [Fact]
    public void A_locked_level_does_not_answer()
    {
        // Only the first card is open here, and the stored activity is 4 because a click that got
        // through on PlayLvl3 would change it to 3.
        using var w = Open(("Mode", 0), ("Activity", 4));
        w.Host.Frame();
        w.Click("PlayLvl3");
        Assert.Equal(4, PlayerPrefs.GetInt("Activity"));
        Assert.False(w.Any("loading").activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Arriving_asks_for_an_interstitial_unless_ads_were_removed_and_Back_asks_for_none(int adsPurchased, bool interstitial)
    {
        using var w = new FrontWorld("GameModes", beforeStart: () => PlayerPrefs.SetInt("adspurchased", adsPurchased));
        // The interstitial loads at the facade's first frame; the mode choice comes after.
        w.Host.Seconds(1);
        w.Click("Play0").UntilScene("LevelSelection");
        w.Host.Frame();
        Assert.Equal(interstitial, w.Ads.Showing is Compline.Services.InterstitialAd);
        if (interstitial)
        {
            // The ad stays up for a while first, as a player can close one only once its close
            // button shows.
            w.Host.Seconds(2.1);
            Assert.True(w.Ads.CloseShowing());
            w.Host.Frame();
        }
        // The rate dialog comes up with or without ads, and is answered so that nothing lies over
        // Back when it is clicked.
        w.AnswerRateLater();
        w.Click("Back").UntilScene("GameModes");
        w.Host.Frame(2);
        Assert.Null(w.Ads.Showing);
        w.Host.AssertNoExceptions();
    }
}
