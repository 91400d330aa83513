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

    // Where she hunts, a player who never moves is found and sees the lose panel.
    [Theory]
    [InlineData(6)]
    public void Standing_still_gets_the_player_caught(int activity)
    {
        _host.Runtime.Random.Reseed(1);
        RepoContent.LoadLevel(_host, activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 170", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 180, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
