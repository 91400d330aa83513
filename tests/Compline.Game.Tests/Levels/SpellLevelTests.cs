using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 19, "The spell" (activity 18): the wand's first pick, its spell holding the nun where it strikes, the tunnel out.</summary>
public class SpellLevelTests : IDisposable
{
    const string Level = "Activities/Activity18/";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static GameObject Find(string path) =>
        GameObject.Find(Level.TrimEnd('/'))?.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no {Level}{path}");

    [Fact]
    public void The_spell_holds_her_where_it_strikes_for_six_seconds_and_opens_the_tunnel()
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, 18);
        // The walkthrough up to the cast; then the player stays at the foot of the stairs and watches.
        var walk = File.ReadAllText(Path.Combine(RepoContent.Root, "walkthroughs", "activity18.walk"));
        walk = walk[..(walk.IndexOf("press UseBtn", StringComparison.Ordinal) + "press UseBtn".Length)] + "\nstand 30\n";
        var bot = new AutoplayBot(Walkthrough.Parse(walk, "spell.walk"));
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        var gm = GameManager.instance!;
        var wand = Find("Wand").GetComponent<MagicalWound>()!;
        var spellScene = Find("SpellScene");
        var seal = GameObject.Find("Environment/House/Shell/Tunnel/TunnelSeal")!;
        Assert.False(spellScene.activeSelf);

        // The first pick plays the wand's scene (cutscene slot 11), and the use button casts.
        _host.Until(() => wand.transform.parent == gm.playerHands || bot.Failure is not null, 60, "the wand in the hands");
        _host.Frame(2);
        Assert.True(spellScene.activeSelf);
        Assert.Equal((int)Cutscene.Acitvity18MagicSpellTimeLine, TimelineManager.Instance!.Custscens.IndexOf(TimelineManager.Instance.playableDirector.playableAsset!));
        Assert.Same(gm.MagicSpellSprite, gm.UseBtn.GetComponent<Image>()!.sprite);

        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        _host.Until(() => wand.CloneParticle != null || bot.Failure is not null, 60, "the spell cast");
        Assert.Null(bot.Failure);
        var spell = wand.CloneParticle!.gameObject;
        // Its flash goes out at once; the spell itself flies on.
        _host.Seconds(0.1);
        Assert.False(spell.transform.Find("Flash")!.gameObject.activeSelf);
        Assert.True(spell.activeSelf);

        // It strikes her: she stands, blind and deaf, and the tunnel's bricked mouth falls in.
        _host.Until(() => !nun.Enabled && nun.state == EnemySightNew.states.INVESTIGATE, 3, "the spell striking her");
        Assert.False(gm.Nun.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(seal.activeSelf);
        var held = gm.Nun.transform.position;
        _host.Seconds(5);
        Assert.True(System.Numerics.Vector3.Distance(held, gm.Nun.transform.position) < 0.2f, "she moved while held");
        Assert.False(nun.Enabled);
        // Six seconds after the strike she has her senses back and walks her patrol again.
        _host.Seconds(1.5);
        Assert.True(nun.Enabled);
        Assert.True(gm.Nun.GetComponent<SphereCollider>()!.Enabled);
        _host.AssertNoExceptions();
    }
}
