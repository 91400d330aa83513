using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

/// <summary>Levels 11 and 12 (activities 10 and 11) played by the bot: what their components did, the offered trail, and a player who waits.</summary>
public class SecondNightTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    AutoplayBot Play(int activity, string walk)
    {
        RepoContent.LoadLevel(_host, activity);
        var bot = new AutoplayBot(Walkthrough.Load(Path.Combine(RepoContent.Root, "walkthroughs", walk)));
        _host.Runtime.InputFeed = bot;
        return bot;
    }

    // The panel of whichever level scene is loaded now (the trail offer reloads it).
    static bool Won() => GameManager.instance is { } gm && gm.winPanel.activeSelf;

    void PlayToTheEnd(AutoplayBot bot, Action? everyFrame = null)
    {
        double end = _host.Runtime.Clock.UnscaledTime + 240;
        while (!Won() && !(bot.Finished && bot.Failure is not null) && _host.Runtime.Clock.UnscaledTime < end)
        {
            _host.Frame();
            everyFrame?.Invoke();
        }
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
        PlayToTheEnd(bot, () => heldAtTheDoor |= GameManager.instance!.CurrentKey == key && GameManager.instance.Player.transform.position.Z < 3f);
        // The finder numbered the cupboard's door and the typed number swung it open.
        Assert.True(cupboard.open && cupboard.animOn);
        Assert.True(cupboard.transform.localRotation != cupboard.firstRotation, "the cupboard door never moved");
        Assert.True(heldAtTheDoor, "the key was not in the hands at the front door");
        // Mode 2: the trail was offered, never shown.
        Assert.False(GameObject.Find("Activities/Activity10/Trail") is { activeInHierarchy: true });
        Assert.False(GameManager.instance!.TaskCompleted);
    }

    [Fact]
    public void Level_11_through_the_hint_offer_shows_each_trail_in_turn_and_wins()
    {
        var bot = Play(10, "activity10.trail.walk");
        bool toKey = false, toDoor = false, hintLine = false;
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

    [Theory]
    [InlineData(10)]
    public void Standing_still_gets_the_player_caught(int activity)
    {
        RepoContent.LoadLevel(_host, activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 170", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 180, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
