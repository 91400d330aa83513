using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 16, "Hunted" (activity 15): the trapped garden, the shed's gate key and the padlocked gate, played for real.</summary>
public class HuntedLevelTests : IDisposable
{
    const int Activity = 15;
    const string Level = "Activities/Activity15/";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    AutoplayBot Play(string? walk = null)
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, Activity);
        var bot = walk is null ? AutoplayBot.ForStoredActivity(RepoContent.Root)! : new AutoplayBot(Walkthrough.Parse(walk, "hunted.walk"));
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        return bot;
    }

    // Switched-off objects too: below the running level's root, or a path from the scene's top.
    static GameObject Find(string path)
    {
        var t = path.StartsWith(Level)
            ? GameObject.Find(Level.TrimEnd('/'))?.transform.Find(path[Level.Length..])
            : GameObject.Find(path.Split('/')[0])?.transform.Find(path[(path.IndexOf('/') + 1)..]);
        return t?.gameObject ?? throw new InvalidOperationException($"no {path}");
    }

    [Fact]
    public void The_walkthrough_opens_the_gate_with_the_shed_key_and_the_ambience_plays_on_the_way()
    {
        var bot = Play();
        var gm = GameManager.instance!;
        var bats = Find(Level + "Bats");
        var roost = Find(Level + "Bats/Bat1").transform.position;
        var gate = Find(Level + "Gate");
        var gateKey = Find(Level + "GateKey").GetComponent<key>();
        Assert.False(bats.activeSelf);
        // The house's own fixed gate gives way to the level's lockable one.
        Assert.False(Find("Environment/House/Shell/Grounds/GardenWall/FrontGate").activeSelf);
        Assert.True(gate.GetComponent<BoxCollider>()!.Enabled);

        _host.Until(() => gm.CurrentKey != null, 120, "the gate key in the hands");
        Assert.Same(gateKey, gm.CurrentKey);
        // Coming up to the shed startled the bats off their roost: they fly on by themselves.
        Assert.True(bats.activeSelf);
        _host.Seconds(1);
        Assert.True(Vector3.Distance(roost, Find(Level + "Bats/Bat1").transform.position) > 4f);

        _host.Until(() => gm.winPanel.activeSelf || bot.Finished, 120, "the win panel");
        Assert.True(gm.winPanel.activeSelf, bot.Failure);
        Assert.True(gate.GetComponent<Animator>()!.GetBool("mainDoor"));
        Assert.False(gate.GetComponent<BoxCollider>()!.Enabled);
        // The mist on the gate path parted ahead of the player and is gone four seconds later.
        _host.Seconds(ParitcleMoving.Lifetime + 0.5);
        Assert.Null(GameObject.Find(Level + "Mist/Puff1"));
        _host.AssertNoExceptions();
    }

    [Fact]
    public void A_claw_trap_on_the_path_kills_the_player_who_walks_the_gravel()
    {
        // Straight down the front path toward the shed, on the gravel.
        var bot = Play("press SkipBtn timeout 6\nwait 0.5\ngoto " + Level + "Way/W0 within 0.6\ngoto " + Level + "ClawTraps/Claw1 within 0.2\nstand 8");
        var gm = GameManager.instance!;
        _host.Until(() => gm.losePanel.activeSelf, 30, "the lose panel");
        Assert.Equal(TrapTrigger.KilledText, gm.warningText.text);
        Assert.True(gm.blood_Image.gameObject.activeSelf);
        Assert.False(gm.winPanel.activeSelf);
    }

    [Fact]
    public void A_noise_patch_calls_the_nun_chasing_once_she_is_awake()
    {
        // Round the front of the house to the west side; she is woken early here and, once she is
        // out (far off in the front yard), straight into the patch by the shed path.
        var way = string.Concat(new[] { "W0", "W1", "W2", "W3", "W4" }.Select(w => $"goto {Level}Way/{w} within 0.6\n"));
        var bot = Play("press SkipBtn timeout 6\nwait 0.5\n" + way + "waitactive Nun timeout 60\ngoto " + Level + "NoiseTraps/Noise6 within 0.3\nstand 20");
        Find(Level + "Countdown").GetComponent<MyTimer>()!.textCount = 8;
        var gm = GameManager.instance!;
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        var patch = Find(Level + "NoiseTraps/Noise6").GetComponent<PumpkinTrap>()!;
        _host.Until(() => !patch.Armed || bot.Failure is not null, 90, "the noise patch set off");
        Assert.Null(bot.Failure);
        Assert.Equal(PumpkinTrap.WarningText, gm.warningText.text);
        Assert.Equal(EnemySightNew.states.CHASE, nun.state);
        Assert.Same(gm.Player, nun.target);
        // Brought onto the mesh a few metres off (close enough that she is on the player at once).
        _host.Frame(2);
        Assert.True(Vector3.Distance(gm.Nun.transform.position, gm.Player.transform.position) < 9f, "she was not brought near the player");
    }
}
