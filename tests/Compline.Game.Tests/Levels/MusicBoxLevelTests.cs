/*
 * Plays the music box level of activity 2 through an AutoplayBot, once along the whole walkthrough
 * to the win and once stopping beside the opened box until the lose panel shows. Both tests load
 * the level before looking anything up and then advance it with time-limited waits. The path
 * lookup Go is shared with other level tests, so a change to how it resolves names reaches them
 * too.
 */
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 3 (activity 2), the music box, played by the bot through its walkthrough.</summary>
public class MusicBoxLevelTests : IDisposable
{
    const int Activity = 2;
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static string WalkPath => Path.Combine(RepoContent.Root, "walkthroughs", $"activity{Activity}.walk");

    // The walkthrough up to and including the press that opens the music box, then `tail`.
    static Walkthrough UpToTheBox(string tail)
    {
        var lines = File.ReadAllLines(WalkPath);
        int open = Array.FindIndex(lines, l => l.StartsWith("look Activities/Activity2/MusicBox")) + 1;
        return Walkthrough.Parse(string.Join("\n", lines.Take(open + 1).Append(tail)), "activity2-box.walk");
    }

    static T Find<T>(string path) where T : Component => Go(path).GetComponent<T>()!;

    // From the scene's top object down, through inactive objects too.
    internal static GameObject Go(string path)
    {
        var parts = path.Split('/');
        var t = GameObject.Find(parts[0])!.transform;
        // Each name is matched among the direct children only, and the first match wins if
        // siblings share a name. First throws when there is none, so a wrong path stops the test
        // here.
        foreach (var name in parts.Skip(1))
            t = Enumerable.Range(0, t.childCount).Select(t.GetChild).First(c => c.gameObject.Name == name);
        return t.gameObject;
    }

    [Fact]
    public void The_crowbar_opens_the_box_its_tune_calls_the_nun_to_the_nursery_and_the_key_opens_the_gate()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Load(WalkPath));
        var gm = GameManager.instance!;
        var key = Go("Activities/Activity2/MusicBox/Key");
        var box = Find<musicBoxPlayAnim>("Activities/Activity2/MusicBox");
        var tune = Find<NunNoise>("Activities/Activity2/Tune");
        var crowbar = Go("Activities/Activity2/Crowbar");
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        // The back door stands open and the level's gate stands in for the house's.
        _host.Until(() => gm.Player.activeInHierarchy && !Go("Environment/BackDoor").activeSelf, 15, "the level's start");
        Assert.False(Go("Environment/House/Shell/Grounds/GardenWall/FrontGate").activeSelf);

        _host.Until(() => key.activeSelf, 90, "the music box to open");
        // The key in hand is still the crowbar when the box opens; by the win it must be the box's
        // own key, which the last checks compare.
        Assert.Equal(crowbar, gm.CurrentKey!.gameObject);
        Assert.True(box.interacted);
        Assert.True(tune.Calling);
        // Her target is the tune's spot and not the player, which shows that the noise drew her
        // and not the sight of him.
        Assert.Equal(Go("Activities/Activity2/TuneSpot"), nun.target);
        Assert.Equal(EnemySightNew.states.CHASE, nun.state);
        Assert.True(Go("TimelineManager").GetComponent<PlayableDirector>()!.state == PlayState.Playing, "the cutscene of her coming plays");

        _host.Until(() => nun.state == EnemySightNew.states.INVESTIGATE, 30, "her to look into the tune");
        // Height stands in for the floor she is on, so the check does not depend on the exact
        // place where she stops.
        Assert.True(nun.transform.position.Y > 2.5f, "she is upstairs, in the nursery");

        var win = gm.winPanel;
        _host.Until(() => win.activeSelf, 90, "the win panel");
        Assert.Equal(key, gm.CurrentKey.gameObject);
        Assert.True(Find<Animator>("Activities/Activity2/FrontGate/LeafRight").GetBool("right"), "the gate's leaf opened with the key");
        _host.AssertNoExceptions();
    }

    [Fact]
    public void A_player_who_opens_the_box_and_stays_by_it_is_caught()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(UpToTheBox("stand 60"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 120, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
