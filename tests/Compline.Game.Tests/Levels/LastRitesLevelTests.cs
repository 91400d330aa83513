using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 17, "Last rites" (activity 16): the chapel's numbered cupboards, the chained coffin in the churchyard, the gate.</summary>
public class LastRitesLevelTests : IDisposable
{
    const string Level = "Activities/Activity16/";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static GameObject Find(string path) =>
        GameObject.Find(Level.TrimEnd('/'))?.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no {Level}{path}");

    [Fact]
    public void The_cupboard_gives_the_padlock_key_and_the_opened_coffin_gives_the_gate_key()
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, 16);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        var gm = GameManager.instance!;
        var cupboard = Find("Cupboard2/Door").GetComponent<c001_openAnim_S>()!;
        var coffinKey = Find("Cupboard2/CoffinKey").GetComponent<key>()!;
        var padlock = Find("Coffin/Padlock");
        var lid = Find("Coffin/Lid").GetComponent<PoliceTaboot>()!;
        var police = Find("Coffin/Policeman").GetComponent<Animator>()!;
        var gateKey = Find("GateKey");
        // The lid is held shut: the ray never offers it while the padlock is on.
        Assert.True(lid.interacted);
        Assert.False(gateKey.activeSelf);

        // The door finder's number opened the middle cupboard, and its key came out of it.
        _host.Until(() => gm.CurrentKey == coffinKey || bot.Failure is not null, 60, "the coffin's key in the hands");
        Assert.Null(bot.Failure);
        Assert.True(cupboard.open);

        // The padlock comes off with that key and frees the lid; the lid opens, the policeman gets up.
        _host.Until(() => police.GetBool("getUp") || bot.Failure is not null, 90, "the policeman getting up");
        Assert.False(padlock.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(Find("Coffin/Lid").GetComponent<Animator>()!.GetBool("left"));
        // His scene gives the gate key, which opens the gate.
        _host.Until(() => gateKey.activeSelf, 10, "the gate key given");
        _host.Until(() => gm.winPanel.activeSelf || bot.Finished, 90, "the win panel");
        Assert.True(gm.winPanel.activeSelf, bot.Failure);
        Assert.False(Find("Gate").GetComponent<BoxCollider>()!.Enabled);
        _host.AssertNoExceptions();
    }
}
