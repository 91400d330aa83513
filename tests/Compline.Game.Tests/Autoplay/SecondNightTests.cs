/*
 * Plays activities 10 to 13 in their real scenes with a scripted bot and checks what the scene
 * objects did. A test loads the level, installs the bot as the input feed, looks objects up by
 * scene path and then steps frames until the run ends. Facts that hold only part way through, such
 * as a key in the hands at a door, are sampled after each frame into flags and asserted at the
 * end. The level must be loaded before any lookup, and a reference taken then belongs to that
 * load, so tests whose walk reloads the level look things up again each frame.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

/// <summary>Levels 11-14 (activities 10-13) played by the bot: what their components did, the offered trail, and a player who waits.</summary>
public class SecondNightTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads the level before the bot becomes the input feed and runs no frame itself, so the
    /// script has not begun when this returns. The walk is named apart from the activity because
    /// one level is played with several scripts.
    /// </summary>
    AutoplayBot Play(int activity, string walk)
    {
        RepoContent.LoadLevel(_host, activity);
        var bot = new AutoplayBot(Walkthrough.Load(Path.Combine(RepoContent.Root, "walkthroughs", walk)));
        _host.Runtime.InputFeed = bot;
        return bot;
    }

    // The panel of whichever level scene is loaded now (the trail offer reloads it).
    static bool Won() => GameManager.instance is { } gm && gm.winPanel.activeSelf;

    /// <summary>
    /// Steps frames until the win panel shows, the bot fails, or 240 seconds pass. A bot that
    /// finished without a failure does not end the loop, since the win its last step set off may
    /// need more frames. The callback runs after each frame, the winning one included, so a
    /// caller's flags also see the final state.
    /// </summary>
    void PlayToTheEnd(AutoplayBot bot, Action? everyFrame = null)
    {
        // Measured on unscaled time, so the deadline still arrives if the game slows or freezes
        // its own time scale.
        double end = _host.Runtime.Clock.UnscaledTime + 240;
        while (!Won() && !(bot.Finished && bot.Failure is not null) && _host.Runtime.Clock.UnscaledTime < end)
        {
            _host.Frame();
            everyFrame?.Invoke();
        }
        // Leaving the loop is not success in itself: a failed bot and a timeout both end here,
        // with the bot's reason and the last 25 log lines in the message.
        Assert.True(Won(), $"{bot.Failure}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(25).Select(l => l.Text))}");
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Level_11_is_won_through_the_numbered_cupboard_that_hides_the_key()
    {
        var bot = Play(10, "activity10.walk");
        _host.Frame();
        var cupboard = GameObject.Find("Environment/House/inner/FirstFloor/Cupboards/Bedroom1Cupboard/Door")!.GetComponent<c001_openAnim_S>()!;
        var key = GameObject.Find("Activities/Activity10/FrontDoorKey")!.GetComponent<key>()!;
        bool heldAtTheDoor = false;
        // Latched with |= because the key need only be held at some frame where the player's Z is
        // below 3, the front door's side; the end state alone would not show it.
        PlayToTheEnd(bot, () => heldAtTheDoor |= GameManager.instance!.CurrentKey == key && GameManager.instance.Player.transform.position.Z < 3f);
        // The finder numbered the cupboard's door and the typed number swung it open.
        Assert.True(cupboard.open && cupboard.animOn);
        // The flags checked above could be set without any motion, so the rotation is also
        // compared with the one the door started from.
        Assert.True(cupboard.transform.localRotation != cupboard.firstRotation, "the cupboard door never moved");
        Assert.True(heldAtTheDoor, "the key was not in the hands at the front door");
        // Mode 2: the trail was offered, never shown.
        Assert.False(GameObject.Find("Activities/Activity10/Trail") is { activeInHierarchy: true });
        // TaskCompleted is what the hint offer's reload turns on, as the next test asserts, so
        // false here shows the win came without buying the trail.
        Assert.False(GameManager.instance!.TaskCompleted);
    }

    [Fact]
    public void Level_11_through_the_hint_offer_shows_each_trail_in_turn_and_wins()
    {
        var bot = Play(10, "activity10.trail.walk");
        bool toKey = false, toDoor = false, hintLine = false;
        // The offer reloads the level part way through, so each object is found again by path
        // every frame. The property patterns and null-conditional calls make a missing object
        // count as not shown, which keeps the sampling harmless while no level is in place.
        PlayToTheEnd(bot, () =>
        {
            toKey |= GameObject.Find("Activities/Activity10/Trail") is { activeInHierarchy: true };
            toDoor |= GameObject.Find("Activities/Activity10/TrailToDoor") is { activeInHierarchy: true };
            hintLine |= GameManager.instance?.warningText?.text.Contains("under the window") == true;
        });
        Assert.True(GameManager.instance!.TaskCompleted, "the reload did not turn the trail on");
        Assert.True(toKey, "the trail to the cupboard never showed");
        Assert.True(toDoor, "taking the key did not switch to the trail back to the door");
        Assert.True(hintLine, "the bedroom's hint zone said nothing with the trail on");
        Assert.False(GameObject.Find("Canvas/trailBtn") is { activeInHierarchy: true });
    }

    [Fact]
    public void Level_12_is_won_by_cleaning_all_four_stains_which_opens_the_front_door()
    {
        var bot = Play(11, "activity11.walk");
        _host.Frame();
        var counter = GameObject.Find("Activities/Activity11/Stains")!.GetComponent<EventCounter>()!;
        // Passing true includes inactive children, and the array is taken before the run, so
        // decals hidden later can still be examined.
        var decals = counter.GetComponentsInChildren<VaccumCleaningController>(true);
        var door = GameObject.Find("Activities/Activity11/MainDoor/Leaf")!.GetComponent<Animator>()!;
        bool glinted = false;
        // Minus one means the door has not opened yet. The first frame with mainDoor set stores
        // the count and later frames leave it alone, so a door opening one stain early would leave
        // 3 here and fail.
        int countWhenOpened = -1;
        PlayToTheEnd(bot, () =>
        {
            glinted |= GameObject.Find("Activities/Activity11/Stains/Stain1/Glint") is { activeInHierarchy: true };
            if (countWhenOpened < 0 && door.GetBool("mainDoor")) countWhenOpened = counter.Count;
        });
        Assert.Equal(12, decals.Length);
        // Every decal faded to the end (its counter run below zero) and was hidden.
        Assert.All(decals, d => Assert.True(d.maxcleaningval < 0 && !d.gameObject.activeSelf, $"{d.transform.Path} was not cleaned"));
        // Twelve decals but a count of four: the counter advances per stain, not per decal.
        Assert.Equal(4, counter.Count);
        Assert.Equal(4, countWhenOpened);
        // The glint showed and went off by itself.
        Assert.True(glinted, "no glint when the mop landed");
        Assert.False(GameObject.Find("Activities/Activity11/Stains/Stain1/Glint") is { activeInHierarchy: true });
    }

    [Fact]
    public void Level_13_breaks_both_walls_on_the_one_counter_and_cuts_the_tunnel_bar()
    {
        var bot = Play(12, "activity12.walk");
        _host.Frame();
        var jail = GameObject.Find("Activities/Activity12/JailWall")!;
        var wine = GameObject.Find("Activities/Activity12/WineCellarWall")!;
        var bar = GameObject.Find("Activities/Activity12/BarredDoor/Bars/Bar")!.GetComponent<AxeDoor>()!;
        var seal = GameObject.Find("Environment/House/Shell/Tunnel/TunnelSeal")!;
        int maxCount = 0;
        bool wallsDownBeforeCut = false;
        PlayToTheEnd(bot, () =>
        {
            // Both walls use the one counter. Seen after each frame it should go 0, 1, 0 for the
            // first wall and 0, 1, 0 again for the second, hence a peak of 1 and an end value of
            // 0.
            maxCount = Math.Max(maxCount, GameManager.instance!.dest);
            if (bar.Current_Time > 0 && !jail.activeSelf && !wine.activeSelf) wallsDownBeforeCut = true;
        });
        var gm = GameManager.instance!;
        // The level's limit: the second counted blow brings a wall down and resets the count.
        Assert.Equal(1, gm.maxdest);
        Assert.Equal(0, gm.dest);
        Assert.Equal(1, maxCount);
        Assert.False(jail.activeSelf, "the jail's wall still stands");
        Assert.False(wine.activeSelf, "the wine cellar's wall still stands");
        Assert.True(wallsDownBeforeCut);
        Assert.False(seal.activeSelf, "the tunnel was sealed");
        // Cut through: the progress passed the need and the bar no longer stops the ray.
        Assert.True(bar.Current_Time >= bar.TimeToOpen);
        Assert.False(bar.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Level_14_runs_the_whole_chain_of_tools_to_the_tunnel()
    {
        var bot = Play(13, "activity13.walk");
        _host.Frame();
        var crate = GameObject.Find("Activities/Activity13/Crate")!;
        var crowbar = crate.transform.Find("Content")!.GetComponent<key>()!;
        var box = GameObject.Find("Activities/Activity13/MusicBox")!;
        // Taken from the music box's own field rather than by path, so the test follows whatever
        // object the scene has wired as the box's content.
        var chainsaw = box.GetComponent<musicBoxPlayAnim>()!.key.gameObject;
        var bar = GameObject.Find("Activities/Activity13/BarredDoor/Bars/Bar")!.GetComponent<AxeDoor>()!;
        var seal = GameObject.Find("Environment/House/Shell/Tunnel/TunnelSeal")!;
        // Holding this reference for the whole run relies on the walk never reloading the level.
        var gm = GameManager.instance!;
        Assert.False(crowbar.gameObject.activeSelf);
        // Checks the wiring the chain depends on: the key the box asks for is the very component
        // inside the crate.
        Assert.Same(crowbar, box.GetComponent<musicBoxPlayAnim>()!.MainDoorKey);
        // The first three flags start false and are raised by a sighting. The last starts true and
        // can only be cleared, because it must hold on every frame of the cut.
        bool crowbarFreedByTheAxe = false, crowbarHeldAtTheBox = false, sawBeforeTheBoxOpened = false, cutWithTheSaw = true;
        PlayToTheEnd(bot, () =>
        {
            // The crate gives up its content, left in the world, when it breaks.
            crowbarFreedByTheAxe |= crate.GetComponent<Animator>()!.GetBool("crateBroke")
                && crowbar.gameObject.activeSelf && crowbar.transform.parent != crate.transform;
            crowbarHeldAtTheBox |= gm.CurrentKey == crowbar && gm.Player.transform.position.X < -5f;
            // The box's enabled collider stands for a box that is still shut, so an active
            // chainsaw in the same frame means it showed too soon.
            sawBeforeTheBoxOpened |= chainsaw.activeSelf && box.GetComponent<BoxCollider>()!.Enabled;
            // Empty hands count as a wrong tool too, since a null key never equals the chainsaw.
            // The check applies for as long as the progress is above zero, not just when the cut
            // starts.
            if (bar.Current_Time > 0 && gm.CurrentKey?.gameObject != chainsaw) cutWithTheSaw = false;
        });
        Assert.True(crowbarFreedByTheAxe, "the axe never broke the crate open");
        Assert.False(crate.activeSelf, "the broken crate was not hidden");
        Assert.True(crowbarHeldAtTheBox, "the crowbar was not in the hands at the music box");
        // The box opened with the crowbar and only then showed the chainsaw; it no longer catches the ray.
        Assert.False(sawBeforeTheBoxOpened, "the chainsaw showed before the box opened");
        Assert.True(box.GetComponent<musicBoxPlayAnim>()!.interacted);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(cutWithTheSaw, "the bar's cut advanced without the chainsaw in the hands");
        Assert.True(bar.Current_Time >= bar.TimeToOpen);
        Assert.False(bar.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(seal.activeSelf, "the tunnel was sealed");
        // Mode 2: the trail was offered, never shown.
        Assert.False(GameObject.Find("Activities/Activity13/Trail") is { activeInHierarchy: true });
    }

    [Fact]
    public void Level_14_out_of_order_the_box_refuses_the_axe_and_the_bars_hold()
    {
        var bot = Play(13, "activity13.shortcut.walk");
        _host.Frame();
        var crate = GameObject.Find("Activities/Activity13/Crate")!;
        var box = GameObject.Find("Activities/Activity13/MusicBox")!.GetComponent<musicBoxPlayAnim>()!;
        var bar = GameObject.Find("Activities/Activity13/BarredDoor/Bars/Bar")!.GetComponent<AxeDoor>()!;
        var axe = GameObject.Find("Activities/Activity13/Axe")!.transform;
        var gm = GameManager.instance!;
        bool refused = false;
        // Waits for the script to finish rather than for a win, and samples the refusal along the
        // way. The message is compared whole, so it must match the game's text letter for letter,
        // and it counts only while the axe is in the hands.
        _host.Until(() =>
        {
            refused |= gm.infoText.text == "You need the crobar to open this box" && axe.parent == gm.playerHands;
            return bot.Finished;
        }, 200, "the end of the shortcut twin");
        Assert.True(refused, "the box did not refuse the axe");
        Assert.False(box.interacted);
        Assert.True(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(box.key.gameObject.activeSelf, "the chainsaw showed without the crowbar");
        Assert.True(crate.activeSelf);
        // Partial progress would be accepted; the bar gives way only by reaching TimeToOpen or
        // losing its collider.
        Assert.True(bar.Current_Time < bar.TimeToOpen && bar.GetComponent<BoxCollider>()!.Enabled, "the bars gave way without the chainsaw");
        Assert.False(gm.winPanel.activeSelf);
    }

    [Fact]
    public void Level_14_through_the_hint_offer_shows_each_wave_in_turn_and_wins()
    {
        var walk = File.ReadAllText(Path.Combine(RepoContent.Root, "walkthroughs", "activity13.walk"));
        // The added opening buys the trail and waits out the reload, after which the level's
        // ordinary script runs unchanged from the start.
        var bot = new AutoplayBot(Walkthrough.Parse("press SkipBtn timeout 6\nwait 2\npress trailBtn\npress TrailActivation\nwait 2\n" + walk, "activity13.trail.walk"));
        RepoContent.LoadLevel(_host, 13);
        _host.Runtime.InputFeed = bot;
        var waves = new[] { "Trail", "TrailToCrate", "TrailToBox", "TrailToTunnel" };
        var shown = new List<string>();
        bool hintLine = false;
        PlayToTheEnd(bot, () =>
        {
            // A wave is recorded only when it differs from the last entry, so Trail staying up for
            // hundreds of frames adds one entry. If it came back after TrailToCrate the list would
            // read Trail, TrailToCrate, Trail and fail, and two waves active together would keep
            // adding entries in turn.
            foreach (var w in waves)
                if (GameObject.Find($"Activities/Activity13/{w}") is { activeInHierarchy: true } && (shown.Count == 0 || shown[^1] != w))
                    shown.Add(w);
            hintLine |= GameManager.instance?.warningText?.text.StartsWith("Crate, then the box") == true;
        });
        Assert.True(GameManager.instance!.TaskCompleted, "the reload did not turn the trail on");
        // One wave a step, each in turn: axe, crate, music box, tunnel.
        Assert.Equal(waves, shown);
        Assert.True(hintLine, "the wine cellar's hint zone said nothing with the trail on");
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Standing_still_gets_the_player_caught(int activity)
    {
        RepoContent.LoadLevel(_host, activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 170", "still.walk"));
        // Read before any frame is run here, so LoadLevel must already have set
        // GameManager.instance.
        var lose = GameManager.instance!.losePanel;
        // The limit outlasts the 170 seconds of standing, so the script cannot be cut off before
        // it ends.
        _host.Until(() => lose.activeSelf, 180, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
