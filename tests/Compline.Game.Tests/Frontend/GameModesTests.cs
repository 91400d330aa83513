/*
 * Checks the mode choice screen: where each button leads, what it stores in PlayerPrefs and what
 * the cards report. The first test samples the loading bar while the next scene loads and once
 * more as the old one unloads. The second works out its expected texts from the level files, so it
 * still holds when more levels are built.
 */
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

public class GameModesTests
{
    [Theory]
    [InlineData("Play0", 0, "LevelSelection")]
    [InlineData("Play1", 1, "LevelSelection")]
    [InlineData("Back", -1, "MainMenu")]
    public void A_choice_shows_the_loading_bar_stores_the_mode_and_loads_the_next_screen_without_an_ad(string button, int mode, string next)
    {
        // The cases store 0 or 1, so a 7 that survives shows that Back leaves the mode alone.
        using var w = new FrontWorld("GameModes", beforeStart: () => PlayerPrefs.SetInt("Mode", 7));
        w.Host.Seconds(1);
        // Queued without stepping, because FrontWorld.Click steps three frames itself and the
        // bar's first values would be missed.
        w.Host.Script($"0 click {button}");
        var bar = w.Any("sliderBar").GetComponent<Slider>()!;
        var progress = new List<float>();
        bool loadingShown = false;
        // Takes the last sample while the old scene's objects can still be found; the polling
        // below stops once the scene has changed.
        w.Runtime.Scenes.SceneUnloading += _ => { progress.Add(bar.value); loadingShown = w.Any("loading").activeSelf; };
        w.Host.Until(() =>
        {
            if (w.Scene != "GameModes") return true;
            if (w.Any("loading").activeSelf) progress.Add(bar.value);
            return false;
        }, 5, next);
        Assert.Equal(next, w.Scene);
        Assert.True(loadingShown);
        Assert.Equal(mode < 0 ? 7 : mode, PlayerPrefs.GetInt("Mode"));
        // The bar follows the load's progress (0.9 counts as full) frame by frame until the switch.
        Assert.True(progress.Count >= 2 && progress[0] == 0f && progress[^1] > 0f && progress[^1] <= 1f, string.Join(", ", progress));
        // Equal to its own sorted copy means the bar never moved back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Null(w.Ads.Showing);
        w.Host.AssertNoExceptions();
    }

    // The cards say what is there: the mode's built levels (from the level files) and how many
    // of them are won; a mode with none built says "Coming soon".
    [Fact]
    public void Each_card_shows_what_its_mode_has_and_how_much_is_won()
    {
        using var w = new FrontWorld("GameModes", beforeStart: () => PlayerPrefs.SetInt("UnlockedLevel02", 4));
        w.Host.Frame();
        var built = Compline.Game.Tests.Autoplay.RepoContent.BuiltLevels().ToList();
        int first = built.Count(a => a < 10), second = built.Count(a => a >= 10);
        // A stored 4 means the first four levels of the mode are won, activities 10 to 13, and
        // only the built ones among them count.
        int secondWon = built.Count(a => a >= 10 && a < 14);
        Assert.Equal($"{first} of 10 levels built  ·  0 won", w.Find<Text>("Canvas/Play0/Progress").text);
        Assert.Equal(second == 0 ? "Coming soon" : $"{second} of 10 levels built  ·  {secondWon} won", w.Find<Text>("Canvas/Play1/Progress").text);
    }
}
