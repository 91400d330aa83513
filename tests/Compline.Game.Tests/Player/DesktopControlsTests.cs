// The desktop's cursor lock, Escape and focus rules in a level with a game manager, its
// control layer and a pause panel.
using System.Numerics;
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Game.Tests.Player;

/// <summary>
/// Feeds mouse clicks, key presses and focus changes into a headless PlayerWorld and checks who
/// holds the cursor afterwards. Each test builds its own world with a game manager, so a pause
/// panel exists and starts closed. Click sends a press and release through the feed, and Locked and
/// Free read the outcome from the input state. Tests that need a captured cursor first click
/// PlayArea, because a new world starts with the cursor free. Locked and Free are not opposites: a
/// cursor that is locked but visible satisfies neither.
/// </summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Holds the button for one frame and lets two more run after the release, so that effects of
    /// the release have shown before the caller asserts. Left ends as false, not null, so the feed
    /// goes on reporting the button as up and the mouse at this point in later frames.
    /// </summary>
    static void Click(PlayerWorld w, Vector2 at)
    {
        w.Feed.Mouse = at;
        w.Feed.Left = true;
        w.Frame();
        w.Feed.Left = false;
        w.Frame(2);
    }

    static Vector2 PlayArea => new(900, 300);

    static bool Locked(PlayerWorld w) => w.Input.CursorLock == CursorLockMode.Locked && !w.Input.CursorVisible;

    static bool Free(PlayerWorld w) => w.Input.CursorLock == CursorLockMode.None && w.Input.CursorVisible;

    /// <summary>
    /// The text picks a case in the switch. "look field" has none and clicks PlayArea in an
    /// untouched world. "pause panel" and "hidden controls" click that same point but change what
    /// lies over or under it, so only the state of the UI can explain their different result.
    /// </summary>
    [Theory]
    [InlineData("look field", true)]
    [InlineData("button", false)]
    [InlineData("joystick", false)]
    [InlineData("pause panel", false)]
    [InlineData("resume button", false)]
    [InlineData("hidden controls", false)]
    public void Only_a_click_in_the_play_area_locks_and_hides_the_cursor(string where, bool locks)
    {
        using var w = new PlayerWorld(gameManager: true);
        // Built in every case, as a child of the controls, so it is hidden along with them in the
        // "hidden controls" case.
        var use = UIBuilder.Button(w.Controls.transform, "UseBtn", "Use", UIRect.At(UIAnchor.BottomRight, -100, 100, 200, 200));
        Vector2 at = PlayArea;
        switch (where)
        {
            case "button": at = PlayerWorld.Centre(use); break;
            case "joystick": at = PlayerWorld.Centre(w.Stick); break;
            case "pause panel": w.Manager!.PauseGame(); break;
            case "resume button":
                // The press closes the panel, so the release lands on the look field behind it.
                w.Manager!.PauseGame();
                at = PlayerWorld.Centre(w.Manager.pausePanel.transform.Find("Resume")!.GetComponent<Button>()!);
                break;
            case "hidden controls": w.Controls.SetActive(false); break;
        }
        w.Frame();
        // The cursor must be free before the click, otherwise a lock seen afterwards could have
        // come from the setup.
        Assert.True(Free(w));
        Click(w, at);
        Assert.Equal(locks, Locked(w));
        // Not being locked is too weak a check, since a hidden but unlocked cursor would pass it.
        if (!locks) Assert.True(Free(w));
        // Shows that the click really hit Resume; a click that missed would leave the cursor free
        // too and prove nothing.
        if (where == "resume button") Assert.False(w.Manager!.pausePanel.activeSelf);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Escape_frees_the_cursor_then_opens_and_closes_the_pause_panel()
    {
        using var w = new PlayerWorld(gameManager: true);
        Click(w, PlayArea);
        Assert.True(Locked(w));

        w.Press(Key.Escape);
        Assert.True(Free(w));
        Assert.True(w.Manager!.pausePanel.activeSelf);
        // Several idle frames would expose a controller that takes the cursor back by itself.
        w.Frame(5);
        Assert.True(Free(w), "stays free until the next click in the play area");

        // The second Escape resumes play but does not capture the cursor again; only the click
        // further down does that.
        w.Press(Key.Escape);
        Assert.False(w.Manager.pausePanel.activeSelf);
        Assert.True(w.Controls.activeSelf);
        w.Frame(3);
        Assert.True(Free(w));

        Click(w, PlayArea);
        Assert.True(Locked(w));
    }

    // Behind the win or the lose panel Escape (and a lost focus) only frees the cursor: no
    // pause panel over the end of the level.
    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void Escape_does_nothing_behind_a_win_or_lose_panel(string which)
    {
        using var w = new PlayerWorld(gameManager: true);
        var panel = UIBuilder.Panel(w.Canvas.transform, which + "Panel", UIRect.Fill).gameObject;
        // Assigned before the key press, because the manager can only take the panel into account
        // once it holds a reference to it.
        if (which == "win") w.Manager!.winPanel = panel; else w.Manager!.losePanel = panel;
        w.Press(Key.Escape);
        Assert.False(w.Manager.pausePanel.activeSelf);
        Assert.True(panel.activeSelf);
        // During play a lost focus opens the pause panel, so this half checks that the end panel
        // holds that route back as well as the Escape route.
        w.Host.Runtime.App.SetFocus(false);
        w.Frame(2);
        w.Host.Runtime.App.SetFocus(true);
        w.Frame(2);
        Assert.False(w.Manager.pausePanel.activeSelf);
        Assert.True(Free(w));
    }

    [Fact]
    public void Escape_presses_a_shown_cutscene_skip_button_instead_of_pausing()
    {
        using var w = new PlayerWorld(gameManager: true);
        var skip = UIBuilder.Button(w.Canvas.transform, "SkipBtn", "Skip", UIRect.At(UIAnchor.TopRight, -100, -60, 160, 80));
        int skipped = 0;
        skip.onClick.AddListener(() => skipped++);

        w.Press(Key.Escape);
        // Exactly one call: a press held for a frame must not fire the button twice.
        Assert.Equal(1, skipped);
        Assert.False(w.Manager!.pausePanel.activeSelf);

        skip.gameObject.SetActive(false);
        // The first press's release is still queued here, so Press runs a step to deliver it
        // before holding the key again. With the button hidden, Escape goes back to pausing and
        // the count stays at 1.
        w.Press(Key.Escape);
        Assert.Equal(1, skipped);
        Assert.True(w.Manager.pausePanel.activeSelf);
    }

    [Fact]
    public void Losing_the_window_focus_frees_the_cursor_and_opens_the_pause_panel()
    {
        using var w = new PlayerWorld(gameManager: true);
        Click(w, PlayArea);
        Assert.True(Locked(w));

        w.Host.Runtime.App.SetFocus(false);
        w.Frame();
        Assert.True(Free(w));
        Assert.True(w.Manager!.pausePanel.activeSelf);

        w.Host.Runtime.App.SetFocus(true);
        w.Frame(3);
        Assert.True(Free(w), "coming back does not grab the cursor");
        Assert.True(w.Manager.pausePanel.activeSelf);
    }

    [Fact]
    public void Behind_a_panel_that_hid_the_controls_keys_mouse_and_pad_steer_nothing()
    {
        using var w = new PlayerWorld(gameManager: true);
        Click(w, PlayArea);
        // The controls go away before any input is fed, so a value found on the axes later cannot
        // be left over from earlier steering.
        w.Controls.SetActive(false);
        w.Input.GamepadConnected = true;
        w.Input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        w.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        w.Key(Key.W, true);
        w.Feed.Locked = new Vector2(20f, 0f);
        // Space is down for one step and then ten more run, while W, the pad's sticks and the
        // locked mouse movement all stay on.
        w.Press(Key.Space).Steps(10);

        Assert.Equal(Vector2.Zero, w.Fps.runAxis);
        Assert.Equal(Vector2.Zero, w.Fps.mouseLook.lookAxis);
        Assert.False(w.Fps.Jumping);
        Assert.True(Free(w), "the panel gets the cursor");

        // The panel's dismiss brings the controls back, and the cursor the player had captured.
        w.Controls.SetActive(true);
        w.Frame(2);
        Assert.True(Locked(w));
        // W was never released, so runAxis.Y reads 1 again without a new press.
        Assert.Equal(1f, w.Fps.runAxis.Y, 4);
    }

    [Fact]
    public void A_panel_that_stops_the_clock_and_hides_the_controls_gets_a_free_cursor()
    {
        using var w = new PlayerWorld(gameManager: true);
        Click(w, PlayArea);
        Assert.True(Locked(w));
        // With the clock stopped no look step runs, yet the panel's buttons need the pointer.
        Time.timeScale = 0f;
        w.Controls.SetActive(false);
        // A single frame has to be enough, and it cannot rely on scaled time passing.
        w.Frame();
        Assert.True(Free(w));
    }

    [Fact]
    public void Escape_while_the_controller_is_off_still_frees_the_cursor_for_good()
    {
        using var w = new PlayerWorld(gameManager: true);
        Click(w, PlayArea);
        Assert.True(Locked(w));
        w.Fps.Enabled = false;
        w.Press(Key.Escape);
        Assert.True(Free(w));
        // Resuming and switching the controller back on must not restore the earlier capture.
        // Escape gave it up, unlike a panel that merely hides the controls and hands the capture
        // back when they return.
        w.Manager!.ResumeGame();
        w.Fps.Enabled = true;
        w.Frame(3);
        Assert.True(Free(w));
    }

    [Fact]
    public void Escape_belongs_to_a_modal_dialog_while_one_is_up()
    {
        using var w = new PlayerWorld(gameManager: true);
        // The stand-in ad services, and their inspector dialog (F10) over the level.
        _ = AdSimulation.Current;
        w.Press(Key.F10).Frame();
        w.Press(Key.Escape);
        Assert.False(w.Manager!.pausePanel.activeSelf);
        w.Press(Key.F10).Frame();
        // The same key pauses after the second F10, which shows that it was the dialog that kept
        // the earlier Escape from the pause panel.
        w.Press(Key.Escape);
        Assert.True(w.Manager.pausePanel.activeSelf);
    }
}
