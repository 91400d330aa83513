using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 20, "Compline" (activity 19): the gun from the attic crate, her death, the dawn that opens the gate.</summary>
public class ComplineLevelTests : IDisposable
{
    const string Level = "Activities/Activity19/";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static GameObject Find(string path) =>
        GameObject.Find(Level.TrimEnd('/'))?.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no {Level}{path}");

    [Fact]
    public void Her_death_brings_the_dawn_that_opens_the_gate_and_the_level_is_won_outside_it()
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, 19);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        var gm = GameManager.instance!;
        var gate = Find("Gate");
        var sunrise = Find("Sunrise");
        Assert.False(sunrise.activeSelf);
        Assert.True(gate.GetComponent<BoxCollider>()!.Enabled);

        // The gun's shot kills her; her death raises the level's dawn: the low sun, the gate, the last lines.
        _host.Until(() => Find("Closing").activeSelf || bot.Failure is not null, 120, "the dawn after her death");
        Assert.Null(bot.Failure);
        Assert.True(gm.Nun.GetComponent<Animator>()!.GetBool(NunDeath.DieBool));
        Assert.False(gm.Nun.GetComponent<EnemySightNew>()!.Enabled);
        Assert.True(sunrise.activeSelf);
        Assert.True(gate.GetComponent<Animator>()!.GetBool("mainDoor"));
        // Her death alone does not end the level: the player still has to walk out through the gate.
        _host.Seconds(6);
        Assert.False(gm.winPanel.activeSelf);
        _host.Until(() => gm.winPanel.activeSelf || bot.Finished, 90, "the win panel");
        Assert.True(gm.winPanel.activeSelf, bot.Failure);
        Assert.False(gate.GetComponent<BoxCollider>()!.Enabled);
        _host.AssertNoExceptions();
    }
}
