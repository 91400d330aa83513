using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 18, "The cage" (activity 17): the tin's noise, the cell that shuts on the nun, the friend who follows the player out.</summary>
public class CageLevelTests : IDisposable
{
    const string Level = "Activities/Activity17/";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static GameObject Find(string path) =>
        GameObject.Find(Level.TrimEnd('/'))?.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no {Level}{path}");

    AutoplayBot Play(string? walk = null)
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, 17);
        var bot = walk is null ? AutoplayBot.ForStoredActivity(RepoContent.Root)! : new AutoplayBot(Walkthrough.Parse(walk, "cage.walk"));
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        return bot;
    }

    [Fact]
    public void The_nun_runs_to_the_thrown_tin_is_caged_and_the_freed_friend_follows_the_player_out()
    {
        var bot = Play();
        var gm = GameManager.instance!;
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        var trapGate = Find("TrapCellDoor/Gate").transform;
        var friend = Find("Friend");
        Assert.False(gm.Nun.activeSelf);

        // The tin lands in the empty cell: she is woken early and sent to the noise, deaf and blind.
        _host.Until(() => gm.Nun.activeSelf || bot.Failure is not null, 60, "the nun called by the tin");
        Assert.Null(bot.Failure);
        float left = Find("Countdown").GetComponent<MyTimer>()!.textCount;
        Assert.True(left > 0, $"the tin, not the countdown, woke her ({left} s left)");
        Assert.Equal(EnemySightNew.states.CHASE, nun.state);
        Assert.Same(Find("Bait"), nun.target);
        Assert.False(nun.Enabled);

        // At the back of the cell the open gate slams shut: its bars stand across the doorway again.
        _host.Until(() => Find("CellKey").activeSelf || bot.Failure is not null, 40, "her keys fallen");
        Assert.True(trapGate.localPosition.Length() < 0.05f, $"the cell gate is at {trapGate.localPosition}");
        var caged = gm.Nun.transform.position;
        Assert.InRange(caged.X, 4.3f, 7f);

        // Freed, the friend goes where the player goes; the level is won as he reaches the porch.
        _host.Until(() => gm.winPanel.activeSelf || bot.Finished, 120, "the win panel");
        Assert.True(gm.winPanel.activeSelf, bot.Failure);
        // He came up out of the cellar with the player and out at the front door.
        var porch = Find("EscapeZone").transform.position;
        Assert.True(Vector3.Distance(friend.transform.position, porch) < 2f, $"the friend is at {friend.transform.position}, not out on the porch");
        // She never got out of the cell.
        Assert.InRange(gm.Nun.transform.position.X, 4.3f, 7f);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void The_rattling_tins_in_the_cellar_hall_call_her_chasing_onto_the_player()
    {
        // Down in the cellar hall by the patch when she wakes (early here), then into it.
        var bot = Play("press SkipBtn timeout 6\nwait 0.5\ngoto " + Level + "Way/W0 within 0.6\ngoto " + Level + "Way/W2 within 0.8\nwaitactive Nun timeout 60\ngoto " + Level + "NoiseTrap within 0.3\nstand 10");
        Find("Countdown").GetComponent<MyTimer>()!.textCount = 12;
        var gm = GameManager.instance!;
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        var patch = Find("NoiseTrap").GetComponent<PumpkinTrap>()!;
        _host.Until(() => !patch.Armed || bot.Failure is not null, 60, "the noise patch set off");
        Assert.Null(bot.Failure);
        Assert.Equal(PumpkinTrap.WarningText, gm.warningText.text);
        Assert.Equal(EnemySightNew.states.CHASE, nun.state);
        Assert.Same(gm.Player, nun.target);
    }
}
