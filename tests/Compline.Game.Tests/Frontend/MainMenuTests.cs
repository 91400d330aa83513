/*
 * Runs the main menu scene in a FrontWorld, which each test builds and disposes for itself. State
 * that must exist when the menu starts, such as the time scale or the adspurchased flag, is set in
 * beforeStart; frames then run on w.Host before the first read or click. Clicks go by object name,
 * and the results are read from the scene, PlayerPrefs, DesktopSettings.Current and w.Ads. To show
 * that a value is really stored, a test reloads the menu with LoadNow inside the same world, which
 * gives it new widgets to fill.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

public class MainMenuTests
{
    [Fact]
    public void The_menu_undoes_a_level_slow_down_and_shows_its_backdrop()
    {
        // The scale is already 0.001 when the scene starts, so the 1 read after a single frame
        // shows that opening the menu resets it.
        using var w = new FrontWorld("MainMenu", beforeStart: () => Time.timeScale = 0.001f);
        w.Host.Frame();
        Assert.Equal(1f, Time.timeScale);
        // activeInHierarchy also needs every parent to be active, so this proves the backdrop can
        // be seen; activeSelf below reads the panels' own flags.
        Assert.True(w.Any("Environment").activeInHierarchy);
        Assert.False(w.Any("settingsPanel").activeSelf);
        Assert.False(w.Any("loading").activeSelf);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Play_shows_loading_and_opens_the_mode_selection_with_an_interstitial_unless_ads_were_removed(int adsPurchased, bool interstitial)
    {
        using var w = new FrontWorld("MainMenu", beforeStart: () => PlayerPrefs.SetInt("adspurchased", adsPurchased));
        w.Host.Seconds(1);
        bool loadingShown = false;
        // The loading object goes away with the menu scene, and the click has already left that
        // scene when it returns. Its flag is therefore read in the unloading event, the last
        // moment it exists.
        w.Runtime.Scenes.SceneUnloading += s => loadingShown = s.AllObjects().Single(o => o.Name == "loading").activeSelf;
        w.Click("play");
        Assert.Equal("GameModes", w.Scene);
        Assert.True(loadingShown);
        Assert.Equal(interstitial, w.Ads.Showing is InterstitialAd);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void More_games_and_rate_us_open_the_developer_page_and_the_store_page()
    {
        using var w = new FrontWorld("MainMenu");
        w.Host.Frame(2);
        w.Click("moreGames").Click("rateUs");
        Assert.Equal(new[] { AdIds.MoreGamesURL, "https://play.google.com/store/apps/details?id=" + Application.identifier }, w.Opened);
    }

    // The slider opens at the sensitivity in use (not at its scene value, which told the player
    // a sensitivity they were not playing with); each value reaches the desktop settings and the
    // touch look's "Sensitivity" key.
    [Fact]
    public void Each_new_sensitivity_is_stored_and_the_slider_reopens_at_it()
    {
        using var w = new FrontWorld("MainMenu");
        w.Host.Frame();
        w.Click("OpenSettings").Click("ControlsTab");
        var slider = w.Find<Slider>("SensitivitSlider");
        Assert.Equal((0.25f, 3f, 1f), (slider.minValue, slider.maxValue, slider.value));
        // Filling the slider on opening must not count as a change: the key stays absent until the
        // player moves the handle.
        Assert.False(PlayerPrefs.HasKey("Sensitivity"));

        // A click at the middle of the track moves the handle there: halfway through 0.25..3.
        w.Click("SensitivitSlider");
        // 0.25 + (3 - 0.25) / 2 = 1.625; the tolerance allows for the click landing at a screen
        // position.
        Assert.Equal(1.625f, slider.value, 0.01f);
        Assert.Equal(slider.value, PlayerPrefs.GetFloat("Sensitivity"));
        Assert.Equal(slider.value, DesktopSettings.Current.MouseSensitivity);
        Assert.Equal("1.63x", w.Find<Text>("SensitivityValue").text);
        slider.value = 2.5f;
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("Sensitivity"));

        // The reload builds a new slider, so the 2.5 found below comes from what was stored and
        // not from the old widget.
        w.Runtime.Scenes.LoadNow("MainMenu");
        w.Host.Frame();
        w.Click("OpenSettings").Click("ControlsTab");
        Assert.Equal(2.5f, w.Find<Slider>("SensitivitSlider").value);
        Assert.Equal(2.5f, DesktopSettings.Current.MouseSensitivity);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Remove_ads_turns_the_interstitials_off_for_good()
    {
        using var w = new FrontWorld("MainMenu");
        w.Host.Seconds(1);
        w.Click("OpenSettings").Click("RemoveAds");
        Assert.Equal(1, PlayerPrefs.GetInt("adspurchased"));
        Assert.False(w.Find<Button>("RemoveAds").interactable);
        Assert.Equal("Ads removed", w.Find<Text>("Canvas/settingsPanel/Window/Pages/Game/RemoveAds/Text").text);
        // Nothing is requested, and the button stays spent when the menu opens again.
        Assert.Null(w.Ads.Showing);
        w.Runtime.Scenes.LoadNow("MainMenu");
        w.Host.Frame();
        w.Click("OpenSettings");
        Assert.Equal("Ads removed", w.Find<Text>("Canvas/settingsPanel/Window/Pages/Game/RemoveAds/Text").text);
        w.Click("CloseSettings").Click("play");
        Assert.Equal("GameModes", w.Scene);
        Assert.Null(w.Ads.Showing);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void The_menu_comes_up_out_of_black_and_FadeToLevel_takes_it_back()
    {
        using var w = new FrontWorld("MainMenu");
        w.Host.Frame();
        var fade = w.Find<CanvasGroup>("LevelChanger");
        Assert.Same(LevelChanger.instance, w.Find<LevelChanger>("LevelChanger"));
        // One frame in, the black has hardly begun to lift; after a further 1.1 seconds it must be
        // exactly 0.
        Assert.True(fade.alpha > 0.9f);
        w.Host.Seconds(1.1);
        Assert.Equal(0f, fade.alpha);
        // The fade never stands between the player and the buttons.
        w.Click("OpenSettings");
        Assert.True(w.Any("settingsPanel").activeSelf);

        LevelChanger.instance.FadeToLevel();
        w.Host.Seconds(0.4);
        // The wide range allows for frame steps: 0.4 seconds in, the fade is only partly done, and
        // by 0.9 seconds it has reached full black.
        Assert.InRange(fade.alpha, 0.3f, 0.7f);
        w.Host.Seconds(0.5);
        Assert.Equal(1f, fade.alpha);
        Assert.True(w.Find<Animator>("LevelChanger").GetCurrentAnimatorStateInfo(0).IsName("FadeOut"));
        w.Host.AssertNoExceptions();
    }
}
