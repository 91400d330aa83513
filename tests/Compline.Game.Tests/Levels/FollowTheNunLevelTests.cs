using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 6 (activity 5), follow the nun, played by the bot through its walkthrough.</summary>
public class FollowTheNunLevelTests : IDisposable
{
    const int Activity = 5;
    const string Root = "Activities/Activity5";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static string WalkPath => Path.Combine(RepoContent.Root, "walkthroughs", $"activity{Activity}.walk");
    static GameObject Go(string path) => MusicBoxLevelTests.Go(path);

    [Fact]
    public void She_leads_down_to_the_wall_four_axe_hits_break_it_and_the_hatch_draws_the_player_out_onto_the_field()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Load(WalkPath));
        var gm = GameManager.instance!;
        var director = TimelineManager.Instance!.playableDirector;
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        var wall = Go($"{Root}/CrackedWall");
        var pull = gm.Player.GetComponent<PlayerLerp>()!;
        var lower = Go("Environment/House/lower");
        var outer = Go("Environment/House/outer");
        Assert.False(pull.Enabled);

        // The opening (slot 3) plays while she walks down: she is released before play begins.
        _host.Until(() => director.playableAsset?.name == nameof(Cutscene.Level6StartTML), 5, "the opening");
        _host.Until(() => gm.Player.activeInHierarchy, 15, "play to begin");
        Assert.True(nun.alive);
        Assert.False(Go("Environment/House/Shell/Tunnel/TunnelSeal").activeSelf, "the level opens the tunnel's seal");
        Assert.True(wall.activeSelf, "the cracked wall stands in its place");
        Assert.True(nun.transform.position.Y < -0.5f, "she is on her way down the cellar stairs");

        // The head of the cellar stairs plays slot 4: she is at the wall in the wine cellar.
        _host.Until(() => director.playableAsset?.name == nameof(Cutscene.FollowTheNunTML), 20, "the cutscene at the stairs");
        Assert.False(gm.Player.activeInHierarchy);
        _host.Until(() => gm.Player.activeInHierarchy, 10, "play again");

        // Every axe hit counts on the game manager's shared counter; the one past maxdest (3) brings the wall down.
        var counts = new List<int>();
        _host.Until(() =>
        {
            if (counts.Count == 0 || counts[^1] != gm.dest) counts.Add(gm.dest);
            return !wall.activeSelf;
        }, 90, "the wall to fall");
        Assert.Equal(3, gm.maxdest);
        // (An axe that bounces back onto the wall may count twice; the count only ever climbs, to 3, then resets.)
        Assert.Equal(0, counts[0]);
        Assert.Equal(3, counts[^2]);
        Assert.Equal(0, counts[^1]);
        Assert.True(counts.Take(counts.Count - 1).Zip(counts.Skip(1).Take(counts.Count - 2)).All(p => p.Second > p.First), string.Join(",", counts));
        Assert.Equal(0, gm.dest);
        Assert.False(gm.losePanel.activeSelf);

        // Under the hatch the pull switches on toward the point above it, then on over the rim.
        _host.Until(() => pull.Enabled, 30, "the hatch's pull");
        Assert.Same(Go($"{Root}/HatchPull").transform, pull.target);
        Assert.True(outer.activeSelf && !lower.activeSelf, "the hatch shows the night outside");
        float startY = gm.Player.transform.position.Y;
        _host.Until(() => pull.target == Go($"{Root}/FieldPull").transform, 5, "the pull over the rim");
        Assert.True(gm.Player.transform.position.Y > startY + 2f, "drawn up out of the tunnel");

        var win = gm.winPanel;
        _host.Until(() => win.activeSelf, 10, "the win panel");
        var p = gm.Player.transform.position;
        Assert.True(p.Z > 22.8f && p.Y - 0.9f > -0.4f, $"out on the field beyond the garden wall, at {p}");
        Assert.False(gm.losePanel.activeSelf);
        _host.AssertNoExceptions();
    }

    // The pull switches itself off once the player is within a metre of its point, and the field
    // holds the player: nobody drops back down the hole.
    [Fact]
    public void The_hatch_sets_the_player_down_on_the_field_and_the_pull_switches_off()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 60", "still.walk"));
        var gm = GameManager.instance!;
        _host.Until(() => gm.Player.activeInHierarchy, 15, "play to begin");
        Go($"{Root}/EscapeZone").SetActive(false);
        var pull = gm.Player.GetComponent<PlayerLerp>()!;
        var under = Go("Environment/House/Anchors/Beyond/TunnelEnd").transform.position;
        gm.Player.transform.position = under + new Vector3(0, 0.95f, -0.3f);
        _host.Until(() => pull.Enabled, 2, "the hatch's pull");
        _host.Until(() => !pull.Enabled && pull.target == Go($"{Root}/FieldPull").transform, 5, "the pull to end on the field");
        _host.Seconds(1.5);
        var p = gm.Player.transform.position;
        Assert.True(p.Z > 22.8f, $"beside the hole, at {p}");
        Assert.InRange(p.Y - 0.9f, -0.4f, 0f);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void A_player_who_waits_in_the_hall_is_caught_when_she_comes_back_up()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 150", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 150, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
