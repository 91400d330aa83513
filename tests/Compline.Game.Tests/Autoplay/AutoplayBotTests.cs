using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

public class AutoplayBotTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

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
        Assert.True(new Vector2(player.X - target.X, player.Z - target.Z).Length() <= 1.1f, $"player at {player}");
        _host.AssertNoExceptions();
    }

    [Theory]
    [InlineData("jump 1", "bot.walk:1: unknown step 'jump'")]
    [InlineData("wait x", "bot.walk:1: 'x' is not seconds")]
    [InlineData("goto A near 2", "bot.walk:1: expected 'goto A [within N]'")]
    [InlineData("# c\nkey Nope", "bot.walk:2: unknown key 'Nope'")]
    public void Bad_walkthrough_lines_name_file_line_and_problem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Walkthrough.Parse(text, "bot.walk"));
        Assert.StartsWith(message, e.Message);
    }
}
