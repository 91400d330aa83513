/*
 * Tests AutoplayBot, which plays a scene by feeding input to the runtime while it follows the
 * steps of a parsed Walkthrough. Two small scenes written as YAML here are added to the content
 * library, registered with the host and loaded, in that order. The bot then becomes the runtime's
 * InputFeed, and frames run until it reports Finished. A separate theory checks the messages
 * Walkthrough.Parse gives for malformed lines.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

public class AutoplayBotTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The wall spans x -4 to 4 at z 0. The straight line from the player (0, -5) to the target (1,
    /// 5) crosses it at x 0.5, so the bot can arrive only by going round an end.
    /// </summary>
    const string Room = """
        name: BotRoom
        objects:
          - name: Floor
            position: [0, -0.5, 0]
            scale: [20, 1, 20]
            components:
              - type: BoxCollider
          - name: Wall
            position: [0, 1.5, 0]
            scale: [8, 3, 0.4]
            components:
              - type: BoxCollider
          - prefab: player
            name: Player
            position: [0, 0.9, -5]
          - name: Target
            position: [1, 0.5, 5]
        """;

    [Fact]
    public void The_bot_walks_around_a_wall_to_its_goal_through_the_pad_alone()
    {
        var lib = RepoContent.Library();
        lib.AddScene("tests/BotRoom.yaml", Room);
        lib.RegisterScenes(_host.Runtime.Scenes);
        _host.Load("BotRoom");
        var bot = new AutoplayBot(Walkthrough.Parse("wait 0.5\ngoto Target within 1.0\nlook Target\n", "bot.walk")) { SceneName = "BotRoom" };
        _host.Runtime.InputFeed = bot;
        _host.Until(() => bot.Finished, 40, "the bot to finish");
        Assert.Null(bot.Failure);
        var player = GameObject.FindWithTag("Player")!.transform.position;
        var target = GameObject.Find("Target")!.transform.position;
        // Measured on the ground plane, because player and target stand at different heights. The
        // limit is the step's 1.0 plus 0.1 of slack.
        Assert.True(new Vector2(player.X - target.X, player.Z - target.Z).Length() <= 1.1f, $"player at {player}");
        _host.AssertNoExceptions();
    }

    const string Panel = """
        name: BotPanel
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Go
                components:
                  - {type: RectTransform, anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], sizeDelta: [200, 80]}
                  - {type: Image, color: "#404040"}
                  - type: Button
        """;

    /// <summary>
    /// The number says in which frame of the click the dialog opens: 1 opens it right after the
    /// first pressed frame, 3 after two further frames.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_click_that_a_dialog_cuts_off_is_made_again_once_the_dialog_is_answered(int framesIntoClick)
    {
        var lib = RepoContent.Library();
        lib.AddScene("tests/BotPanel.yaml", Panel);
        lib.RegisterScenes(_host.Runtime.Scenes);
        _host.Load("BotPanel");
        int clicks = 0;
        GameObject.Find("Canvas/Go")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        // The stand-in services run from the start, as the game's ad layer makes them.
        _ = Compline.Services.ConsentSimulation.Current;
        var bot = new AutoplayBot(Walkthrough.Parse("press Go\nwait 0.2\n", "bot.walk")) { SceneName = "BotPanel" };
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        // Confirms that the press began on the very first frame; without that, the dialog would
        // not be interrupting anything.
        Assert.True(_host.Runtime.Input.GetMouseButton(0), "the bot should be pressing the button");
        // A dialog opens while the press is held (or on the frame it lets go).
        _host.Frame(framesIntoClick - 1);
        var rate = new Compline.Services.RateDialog("Enjoying it?", "Rate us");
        rate.Show();
        _host.Until(() => bot.Finished, 5, "the walkthrough");
        // Nothing in the test closes the dialog, so it can only be gone because the bot answered
        // it.
        Assert.False(rate.IsShowing, "the bot answers the dialog");
        // Exactly one: zero would mean the interrupted press was lost, two that both it and the
        // repeat counted.
        Assert.Equal(1, clicks);
        Assert.Null(bot.Failure);
        _host.AssertNoExceptions();
    }

    [Theory]
    [InlineData("jump 1", "bot.walk:1: unknown step 'jump'")]
    [InlineData("wait x", "bot.walk:1: 'x' is not seconds")]
    [InlineData("goto A near 2", "bot.walk:1: expected 'goto A [within N]'")]
    [InlineData("# c\nkey Nope", "bot.walk:2: unknown key 'Nope'")]
    [InlineData("wait 1 then look", "bot.walk:1: 'then look' after the step; expected 'wait S'")]
    [InlineData("look Door now", "bot.walk:1: 'now' after the step; expected 'look PATH'")]
    [InlineData("hold W 2 3", "bot.walk:1: '3' after the step; expected 'hold NAME S'")]
    [InlineData("press Go timeout 2 more", "bot.walk:1: expected 'press Go [timeout N]'")]
    public void Bad_walkthrough_lines_name_file_line_and_problem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Walkthrough.Parse(text, "bot.walk"));
        Assert.StartsWith(message, e.Message);
    }
}
