/*
 * Checks how GameManager moves progress on by winning, pressing Next, skipping and declining a
 * skip. The tests put the stored keys in place with Store, start the small scene from
 * GamePlayScene, act through a button or a direct call, then read the keys back. Where a level
 * load follows, they wait until GameManager.instance is a new object, because g.Manager keeps
 * pointing at the old one. The last test runs on a real level file instead, so its button wiring
 * is the stored one.
 */
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// Winning, skipping and moving on: the unlock rule and the next-level choice, seen through
// the panels' buttons and the stored keys.
public class GameManagerProgressTests
{
    /// <summary>
    /// A win raises the unlocked number only when the current level equals it and it is below 9. So
    /// unlocked 4 with current 4 gives 5, unlocked 5 with current 2 stays 5, and 9 with 9 stays 9.
    /// </summary>
    [Theory]
    // mode, unlocked01, current01, unlocked02, current02 -> unlocked01, unlocked02
    [InlineData(0, 4, 4, 3, 3, 5, 3)]   // the newest unlocked level of mode 0; mode 1 untouched
    [InlineData(0, 5, 2, 0, 0, 5, 0)]   // an older level unlocks nothing
    [InlineData(0, 8, 8, 0, 0, 9, 0)]
    [InlineData(0, 9, 9, 0, 0, 9, 0)]   // the cap at the tenth level
    [InlineData(1, 4, 4, 4, 4, 4, 5)]   // mode 1; mode 0 untouched
    [InlineData(1, 0, 0, 9, 9, 0, 9)]
    [InlineData(1, 0, 0, 6, 3, 0, 6)]
    [InlineData(2, 4, 4, 4, 4, 4, 4)]   // neither mode
    public void Winning_unlocks_only_the_level_after_the_newest(int mode, int u1, int c1, int u2, int c2, int expectU1, int expectU2)
    {
        using var host = new TestHost();
        Store(mode, u1, c1, u2, c2);
        var g = GamePlayScene.Start(host);
        g.Manager.ActvityComplete();
        Assert.Equal(expectU1, PlayerPrefs.GetInt("UnlockedLevel01"));
        Assert.Equal(expectU2, PlayerPrefs.GetInt("UnlockedLevel02"));
        Assert.True(g.Manager.winPanel.activeSelf);
        host.AssertNoExceptions();
    }

    [Theory]
    // mode, current01, current02, activity -> current01, current02, activity
    [InlineData(0, 3, 0, 3, 4, 0, 4)]
    [InlineData(0, 8, 5, 8, 9, 5, 9)]
    [InlineData(1, 0, 3, 13, 0, 4, 14)]
    [InlineData(1, 2, 8, 18, 2, 9, 19)]
    [InlineData(3, 1, 1, 6, 1, 1, 7)]    // neither mode: only the activity moves on
    public void Next_stores_the_following_level_and_loads_it(int mode, int c1, int c2, int activity, int expectC1, int expectC2, int expectActivity)
    {
        using var host = new TestHost();
        // Both unlocked numbers are already 9, so the win below changes neither and the rows
        // differ only in what Next does.
        Store(mode, 9, c1, 9, c2);
        // Replaces the activity Store derived. In the mode 3 row Store wrote 1 and this writes 6,
        // so the expected 7 can only come from stepping the activity itself.
        PlayerPrefs.SetInt("Activity", activity);
        var g = GamePlayScene.Start(host);
        // The win panel has to open first, since Press throws when no visible element is called
        // Next.
        g.Manager.ActvityComplete();
        g.Press("Next");

        Assert.Equal(expectC1, PlayerPrefs.GetInt("CurrentLevel01"));
        Assert.Equal(expectC2, PlayerPrefs.GetInt("CurrentLevel02"));
        Assert.Equal(expectActivity, PlayerPrefs.GetInt("Activity"));
        // The win panel stopped time when it was enabled, so a scale of 1 shows that Next set it
        // running again.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.Manager.winPanel.activeSelf);
        Assert.True(g.Manager.loading.activeSelf);

        host.Until(() => GameManager.instance != g.Manager, 2, "the level scene reloads");
        // The new manager does its start-up in its first frame, and only then is the stored
        // activity the active one.
        host.Frame();
        var reloaded = GamePlayScene.Last;
        Assert.True(reloaded.Activities[expectActivity].gameObject.activeSelf);
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(1, 4)]
    public void Next_after_the_last_level_picks_a_random_level_of_the_same_mode(int mode, int seed)
    {
        var picks = new List<int>();
        for (int run = 0; run < 2; run++)
        {
            using var host = new TestHost(seed);
            Store(mode, 9, 9, 9, 9);
            // The last activity of either mode: 9 for mode 0, and 9 + 10 = 19 for mode 1.
            PlayerPrefs.SetInt("Activity", mode == 0 ? 9 : 19);
            var g = GamePlayScene.Start(host);
            // Called directly because the win panel was never opened, so there is no visible
            // button to press.
            g.Manager.Next();
            int level = PlayerPrefs.GetInt(mode == 0 ? "CurrentLevel01" : "CurrentLevel02");
            Assert.InRange(level, 0, 9);
            // The key and the activity must agree: a pick of 4 stores activity 4 in mode 0 and 14
            // in mode 1.
            Assert.Equal(mode == 0 ? level : level + 10, PlayerPrefs.GetInt("Activity"));
            // The other mode's level is untouched.
            Assert.Equal(9, PlayerPrefs.GetInt(mode == 0 ? "CurrentLevel02" : "CurrentLevel01"));
            picks.Add(level);
        }
        // The pick comes from the seeded engine random: the same seed picks the same level.
        Assert.Equal(picks[0], picks[1]);
    }

    [Fact]
    public void The_random_pick_covers_every_level_and_only_those()
    {
        var seen = new HashSet<int>();
        // Each seed gives one pick, and the loop ends early once ten different levels are seen. If
        // picks are even and independent, the chance of missing a level in 200 draws is about 10 ×
        // 0.9^200, under one in a hundred million.
        for (int seed = 0; seed < 200 && seen.Count < 10; seed++)
        {
            using var host = new TestHost(seed);
            Store(0, 9, 9, 0, 0);
            var g = GamePlayScene.Start(host);
            g.Manager.Next();
            seen.Add(PlayerPrefs.GetInt("CurrentLevel01"));
        }
        // A pick outside 0 to 9 would take one of the ten places in the set and break this
        // sequence.
        Assert.Equal(Enumerable.Range(0, 10), seen.OrderBy(x => x));
    }

    [Fact]
    public void A_second_press_while_the_scene_loads_does_not_skip_a_level()
    {
        using var host = new TestHost();
        Store(0, 5, 3, 0, 0);
        PlayerPrefs.SetInt("Activity", 3);
        var g = GamePlayScene.Start(host);
        g.Manager.ActvityComplete();
        g.Press("Next");
        // The first press has closed the panel, so the second goes straight to the method. If it
        // counted, the level would go from 3 to 4 to 5.
        g.Manager.Next();
        Assert.Equal(4, PlayerPrefs.GetInt("CurrentLevel01"));
        Assert.Equal(4, PlayerPrefs.GetInt("Activity"));
    }

    [Fact]
    public void Skipping_waits_three_seconds_then_unlocks_and_moves_on_without_the_win_panel()
    {
        using var host = new TestHost();
        Store(0, 2, 2, 0, 0);
        PlayerPrefs.SetInt("Activity", 2);
        var g = GamePlayScene.Start(host);
        g.Manager.SkipPanel.SetActive(true);
        // Set beforehand so that the false checked below shows the skip cleared it.
        g.Manager.TaskCompleted = true;
        g.Press("SkipLevel");

        // Just short of the three seconds, counting the few frames Press has already run. The 0.2
        // further down carries the clock past the mark.
        host.Seconds(2.9);
        Assert.Equal(2, PlayerPrefs.GetInt("UnlockedLevel01"));
        Assert.True(g.Manager.SkipPanel.activeSelf);

        host.Seconds(0.2);
        Assert.False(g.Manager.SkipPanel.activeSelf);
        Assert.False(g.Manager.winPanel.activeSelf);
        Assert.False(g.Manager.TaskCompleted);
        Assert.Equal(3, PlayerPrefs.GetInt("UnlockedLevel01"));
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLevel01"));
        Assert.Equal(3, PlayerPrefs.GetInt("Activity"));
        host.Until(() => GameManager.instance != g.Manager, 2);
        host.Frame();
        Assert.True(GamePlayScene.Last.Activities[3].gameObject.activeSelf);
    }

    [Fact]
    public void Declining_the_skip_closes_the_offer_and_restores_play()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        // This scene's skip panel does not hide the controls by itself, so they are hidden by hand
        // to give DontSkip something to restore.
        g.Manager.Controls.SetActive(false);
        g.Manager.SkipPanel.SetActive(true);
        g.Press("DontSkip");
        Assert.False(g.Manager.SkipPanel.activeSelf);
        Assert.True(g.Manager.Controls.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Longer than the three-second wait, so a skip started by mistake would have moved the
        // level from 0 to 1 by now.
        host.Seconds(4);
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentLevel01"));
    }

    // In the level scene itself: the skip button beside the pause button opens the offer, which holds the game still;
    // confirming lets the clock run, and three seconds later the next level loads, unlocked as for a win.
    [Fact]
    public void The_level_s_skip_button_opens_the_offer_and_the_skip_leads_to_the_next_level()
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, 0);
        var gm = GameManager.instance!;
        // The controls and the player are not active straight after loading, and the skip button
        // cannot be clicked until they are.
        host.Until(() => gm.Controls.activeInHierarchy && gm.Player.activeInHierarchy, 20, "play to begin");
        Assert.NotNull(gm.skipBtn);
        Assert.NotNull(UISystem.FindActiveByName("skipBtn"));

        host.Script("0 click skipBtn");
        host.Frame(3);
        Assert.True(gm.SkipPanel.activeSelf);
        Assert.False(gm.Controls.activeSelf);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        Assert.Null(UISystem.FindActiveByName("skipBtn"));

        host.Script("0 click SkipLevel");
        host.Frame(3);
        Assert.Equal(1f, Time.timeScale);
        host.Until(() => GameManager.instance != gm, 6, "the next level to load");
        Assert.Equal(1, PlayerPrefs.GetInt("UnlockedLevel01"));
        Assert.Equal(1, PlayerPrefs.GetInt("Activity"));
        // gm is still the manager of the skipped level, so this looks at that level's win panel
        // and not the new one's.
        Assert.False(gm.winPanel.activeSelf);
        host.AssertNoExceptions();
    }

    /// <summary>
    /// Writes the progress keys and the activity that matches them: mode 1 with level 3 gives 13,
    /// while other modes take the mode 0 level as it is. Call it after creating the host and before
    /// starting the scene, whose start-up reads the activity.
    /// </summary>
    static void Store(int mode, int u1, int c1, int u2, int c2)
    {
        PlayerPrefs.SetInt("Mode", mode);
        PlayerPrefs.SetInt("UnlockedLevel01", u1);
        PlayerPrefs.SetInt("CurrentLevel01", c1);
        PlayerPrefs.SetInt("UnlockedLevel02", u2);
        PlayerPrefs.SetInt("CurrentLevel02", c2);
        PlayerPrefs.SetInt("Activity", mode == 1 ? c2 + 10 : c1);
    }
}
