/*
 * Plays the level of activity 4 through an AutoplayBot, once along its walkthrough to the win and
 * once with the player standing still until caught. The winning run follows one chain: the book
 * reaches the lectern, the hanging key becomes a falling body, and the key opens the door. State
 * is read before and after each link, so a failure points to the link that broke.
 */
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 5 (activity 4), the book, played by the bot through its walkthrough.</summary>
public class TheBookLevelTests : IDisposable
{
    const int Activity = 4;
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static string WalkPath => Path.Combine(RepoContent.Root, "walkthroughs", $"activity{Activity}.walk");

    [Fact]
    public void The_book_on_the_lectern_lets_the_frozen_key_fall_and_the_key_opens_the_front_door()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Load(WalkPath));
        var gm = GameManager.instance!;
        var key = MusicBoxLevelTests.Go("Activities/Activity4/FrontDoorKey");
        var book = MusicBoxLevelTests.Go("Activities/Activity4/Book");
        var rest = MusicBoxLevelTests.Go("Activities/Activity4/LecternRest").GetComponent<TaskCompletionEvents>()!;
        var body = key.GetComponent<Rigidbody>()!;
        _host.Until(() => gm.Player.activeInHierarchy, 15, "play to begin");
        // Held in the air, out of the ray's reach.
        Assert.True(body.IsKinematic);
        Assert.False(key.GetComponent<BoxCollider>()!.Enabled);
        // Kept while the key still hangs, as the fall is measured against it.
        float hung = key.transform.position.Y;

        // Leaving the kinematic state is the signal that the key was released; gravity and the
        // collider must be on by then, or it would not drop or could not be picked.
        _host.Until(() => !body.IsKinematic, 90, "the key to be let go");
        Assert.Equal(book, rest.CurrentObject);
        Assert.True(body.UseGravity && key.GetComponent<BoxCollider>()!.Enabled);
        // The flags alone do not prove movement, so the key gets a second to drop at least half a
        // metre.
        _host.Seconds(1);
        Assert.True(key.transform.position.Y < hung - 0.5f, "the key fell onto the altar");

        var win = gm.winPanel;
        _host.Until(() => win.activeSelf, 60, "the win panel");
        Assert.True(MusicBoxLevelTests.Go("Activities/Activity4/MainDoor/Leaf").GetComponent<Animator>()!.GetBool("mainDoor"));
        _host.AssertNoExceptions();
    }

    [Fact]
    public void A_player_who_stands_still_in_the_hall_is_caught()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 120", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        // The limit exceeds the bot's stand of 120, so the whole stand can play out before the
        // wait gives up.
        _host.Until(() => lose.activeSelf, 130, "the lose panel");
        _host.AssertNoExceptions();
    }
}
