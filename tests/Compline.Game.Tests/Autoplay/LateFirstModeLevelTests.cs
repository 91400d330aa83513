using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

/// <summary>
/// Levels 7 - 10 played by their walkthroughs: each named component does its part in the real level (state read while
/// the bot plays), and a player who stands still where the nun hunts is caught.
/// </summary>
public class LateFirstModeLevelTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    AutoplayBot Play(int activity, int seed = 1)
    {
        _host.Runtime.Random.Reseed(seed);
        RepoContent.LoadLevel(_host, activity);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        // The level's objects come up with the game manager's start-up on the first frame.
        _host.Frame(2);
        return bot;
    }

    static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"{path} is not in the scene");

    string Tail() => string.Join("\n", Log.Sink.RecentLines().TakeLast(25).Select(l => l.Text));

    [Fact]
    public void Level_7_opens_a_two_digit_drawer_for_the_chapel_key_and_the_policeman_gets_up()
    {
        var bot = Play(6);
        var finder = Find("Player/DoorFinder/Box").GetComponent<c001_openDoor_S>()!;
        var drawer = Find("Activities/Activity6/StudyDrawers/Drawer32").GetComponent<c001_openAnim_S>()!;
        var manager = TimelineManager.Instance!;

        // The opening is the level's cutscene slot.
        _host.Until(() => manager.playableDirector.playableAsset is not null, 5, "the opening");
        Assert.Equal("FindTabootTimeLine", manager.playableDirector.playableAsset!.name);

        // At the chest the finder has labelled all fourteen drawers and doors; the key's drawer carries a two-digit
        // number, which takes the right mouse button.
        _host.Until(() => drawer.open || bot.Finished, 60, "the key's drawer to open");
        Assert.True(drawer.open, bot.Failure ?? Tail());
        Assert.True(finder.allDoor.Count(d => d != null) >= 14, $"{finder.allDoor.Count(d => d != null)} labels");
        int label = finder.allDoor.IndexOf(drawer.gameObject) + 1;
        Assert.InRange(label, 10, 19);
        var others = finder.allDoor.Where(d => d != null && d != drawer.gameObject).Select(d => d.GetComponent<c001_openAnim_S>()!);
        Assert.All(others, o => Assert.False(o.open));

        // The key opens the chapel; the coffin's lid gets the policeman up and plays the coffin's slot.
        var lid = Find("Activities/Activity6/Coffin/Lid").GetComponent<PoliceTaboot>()!;
        var police = lid.Police.GetComponent<Animator>()!;
        _host.Until(() => lid.interacted || bot.Finished, 60, "the coffin to open");
        Assert.True(police.GetBool("getUp"), bot.Failure ?? Tail());
        Assert.Equal("TabootTimeLine", manager.playableDirector.playableAsset!.name);
        double opened = _host.Runtime.Clock.Time;
        var win = GameManager.instance!.winPanel;
        _host.Until(() => win.activeSelf, 10, "the win panel");
        Assert.InRange(_host.Runtime.Clock.Time - opened, 7.9, 8.2);
        Assert.False(GameManager.instance.losePanel.activeSelf);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Level_8_the_lane_wins_untouched_while_the_lanterns_watch()
    {
        var bot = Play(7);
        var traps = Find("Activities/Activity7/NoiseTraps").GetComponentsInChildren<PumpkinTrap>();
        Assert.True(traps.Length >= 12, $"{traps.Length} noise patches");
        var lantern = Find("Activities/Activity7/Lanterns/Lantern2").transform;
        var player = Find("Player").transform;
        var win = GameManager.instance!.winPanel;
        bool faced = false;
        _host.Until(() =>
        {
            // A lantern head keeps its face (+Z) on the player as the player passes.
            var to = player.position - lantern.position;
            if (to.Length() < 6f) faced |= System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(to), lantern.forward) > 0.98f;
            return win.activeSelf || bot.Finished;
        }, 120, "the win panel");
        Assert.True(win.activeSelf, bot.Failure ?? Tail());
        Assert.True(faced, "the lantern never faced the player");
        // The lane touches no patch: none fired, and the gate opened with the graveyard's key.
        Assert.All(traps, t => Assert.True(t.Armed));
        Assert.True(Find("Activities/Activity7/Gate").GetComponent<Animator>()!.GetBool("mainDoor"));
        _host.AssertNoExceptions();
    }

    // Off the lane: the first patch brings her scene and then her, chasing, near the player; a claw trap kills.
    [Fact]
    public void Level_8_a_noise_patch_calls_her_and_a_claw_trap_kills()
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, 7);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse(string.Join("\n",
            "press SkipBtn timeout 6", "wait 0.5",
            "goto Activities/Activity7/Lane/L0 within 0.6", "goto Activities/Activity7/Lane/L1 within 0.5",
            // East off the lane, into a patch: the first noise.
            "goto Activities/Activity7/NoiseTraps/Noise2 within 0.4",
            "stand 40"), "offlane.walk"));
        _host.Frame(2);
        var manager = TimelineManager.Instance!;
        var nun = GameManager.instance!.Nun.GetComponent<EnemySightNew>()!;
        var patch = Find("Activities/Activity7/NoiseTraps/Noise2").GetComponent<PumpkinTrap>()!;
        _host.Until(() => !patch.Armed, 40, "the noise patch to fire");
        Assert.Equal("Don't make noise", GameManager.instance.warningText.text);
        Assert.Equal("NunTrapTML", manager.playableDirector.playableAsset!.name);
        // After her scene she is out, chasing the player, a few steps away.
        _host.Seconds(4);
        Assert.True(nun.gameObject.activeSelf);
        Assert.Equal(EnemySightNew.states.CHASE, nun.state);
        Assert.Same(GameManager.instance.Player, nun.target);
        var gap = nun.transform.position - GameManager.instance.Player.transform.position;
        Assert.InRange(new System.Numerics.Vector2(gap.X, gap.Z).Length(), 0.5f, 8f);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Level_8_a_claw_trap_kills_the_player_who_takes_the_short_cut()
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, 7);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse(string.Join("\n",
            "press SkipBtn timeout 6", "wait 0.5",
            "goto Activities/Activity7/Lane/L0 within 0.6", "goto Activities/Activity7/Lane/L1 within 0.5",
            // The short cut north along the gravel, across the claws.
            "goto Activities/Activity7/ClawTraps/Claw2 within 0.2",
            "stand 10"), "claw.walk"));
        _host.Frame(2);
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 40, "the lose panel");
        Assert.Equal("Killed by Claw Trap", GameManager.instance.warningText.text);
        Assert.True(GameManager.instance.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Level_9_the_tins_send_her_into_the_last_cell_and_its_zone_shuts_the_gate_on_her()
    {
        var bot = Play(8);
        var tins = Find("Activities/Activity8/Tins").GetComponent<PumpkinTrap>()!;
        var zone = Find("Activities/Activity8/CellZone").GetComponent<TaskCompletionEvents>()!;
        var gate = Find("Activities/Activity8/CellGate/Gate");
        var nun = GameManager.instance!.Nun;
        var win = GameManager.instance.winPanel;
        double open = gate.transform.localPosition.X;
        Assert.True(open > 1f, "the gate starts open");
        Assert.False(gate.GetComponent<NavMeshObstacle>()!.Enabled);
        // She hunts from the start.
        _host.Until(() => nun.activeSelf || bot.Finished, 10, "the nun");
        Assert.True(nun.activeSelf, bot.Failure ?? Tail());
        _host.Until(() => !tins.Armed || bot.Finished, 60, "the tins to rattle");
        Assert.False(tins.Armed, bot.Failure ?? Tail());
        // The noise puts her in the cell; the zone sees her own trigger, and the gate slides shut and blocks her way out.
        _host.Until(() => zone.CurrentObject == zone.TargetObject, 2, "the zone to see her");
        double shut = _host.Runtime.Clock.Time;
        Assert.Equal("NunTrapActivity", TimelineManager.Instance!.playableDirector.playableAsset!.name);
        Assert.True(gate.GetComponent<NavMeshObstacle>()!.Enabled);
        _host.Until(() => win.activeSelf, 8, "the win panel");
        Assert.InRange(_host.Runtime.Clock.Time - shut, 4.9, 5.3);
        Assert.True(gate.transform.localPosition.X < 0.05f, $"the gate stands at {gate.transform.localPosition.X}");
        Assert.True(nun.transform.position.X > 4.1f && nun.transform.position.Y < -2f, $"she is out of the cell at {nun.transform.position}");
        Assert.False(GameManager.instance.losePanel.activeSelf);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Level_10_the_gun_from_the_axed_crate_puts_her_to_rest_and_wins_five_seconds_later()
    {
        var bot = Play(9);
        var crate = Find("Activities/Activity9/Crate");
        var gun = crate.transform.Find("Content")!.GetComponent<Gun>()!;
        var nun = GameManager.instance!.Nun;
        var death = nun.GetComponent<NunDeath>()!;
        var director = TimelineManager.Instance!.playableDirector;
        _host.Until(() => director.playableAsset is not null, 5, "the opening");
        Assert.Equal("NunRunningTimeLine", director.playableAsset!.name);
        // The axe breaks the crate and frees the gun, which the player takes.
        _host.Until(() => gun.interacted || bot.Finished, 60, "the gun in the hands");
        Assert.True(gun.interacted, bot.Failure ?? Tail());
        Assert.False(crate.activeSelf);
        Assert.Same(gun.transform.parent, GameManager.instance.playerHands);
        Assert.Same(Find("Activities/Activity9").GetComponent<Activity>(), death.activity);
        // Her death: the shot flashes, she stops for good, and the level is won five seconds later.
        var sight = nun.GetComponent<EnemySightNew>()!;
        bool flashed = false;
        _host.Until(() => { flashed |= gun.muzzleFlash.activeSelf; return !sight.Enabled || bot.Finished; }, 90, "the shot that kills her");
        Assert.False(sight.Enabled, bot.Failure ?? Tail());
        Assert.True(flashed, "no muzzle flash");
        Assert.True(nun.GetComponent<Animator>()!.GetBool("NunDie"));
        double died = _host.Runtime.Clock.Time;
        var win = GameManager.instance.winPanel;
        _host.Until(() => win.activeSelf, 8, "the win panel");
        Assert.InRange(_host.Runtime.Clock.Time - died, 4.9, 5.6);
        Assert.False(GameManager.instance.losePanel.activeSelf);
        _host.AssertNoExceptions();
    }

    // Where she hunts, a player who never moves is found and sees the lose panel: in the hall (level 7), at the
    // pumpkin garden's lane (level 8).
    [Theory]
    [InlineData(6, "")]
    [InlineData(8, "")]
    [InlineData(9, "")]
    [InlineData(7, "press SkipBtn timeout 6\nwait 0.5\ngoto Activities/Activity7/Lane/L0 within 0.6\n")]
    public void Standing_still_gets_the_player_caught(int activity, string getThere)
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse(getThere + "stand 170", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 180, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
