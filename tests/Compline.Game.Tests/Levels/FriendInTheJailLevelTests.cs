/*
 * Plays the level of activity 3 through an AutoplayBot, once to the win and once to the player
 * being caught. Each test loads the level first, because the scene lookups need its objects, and
 * then hands the bot to the runtime's input feed. After that, time-limited Until waits alternate
 * with assertions, so each check runs at a known point of play. The second test reuses the stored
 * walkthrough only as far as the cut and then has the player stand.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 4 (activity 3), the friend in the jail, played by the bot through its walkthrough.</summary>
public class FriendInTheJailLevelTests : IDisposable
{
    const int Activity = 3;
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static string WalkPath => Path.Combine(RepoContent.Root, "walkthroughs", $"activity{Activity}.walk");

    [Fact]
    public void The_chainsaw_cuts_the_beam_the_friend_follows_and_his_reaching_the_gate_wins()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Load(WalkPath));
        var gm = GameManager.instance!;
        var bar = MusicBoxLevelTests.Go("Activities/Activity3/BarredDoor/Bars/Bar").GetComponent<AxeDoor>()!;
        var saw = MusicBoxLevelTests.Go("Activities/Activity3/ChainSaw");
        var friend = MusicBoxLevelTests.Go("Activities/Activity3/Friend");
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        // Read before any wait runs the level, so the later distance check measures from where he
        // was waiting.
        var start = friend.transform.position;
        // She is in the jail from the start.
        _host.Until(() => gm.Nun.activeSelf && nun.alive, 15, "the nun released");
        Assert.True(nun.transform.position.Y < -2f);

        // The button, slider and animator checks belong here, while the cut is in progress: the
        // cut button is expected to be hidden again once the beam's collider is off.
        _host.Until(() => bar.Current_Time > 0f, 120, "the cut to begin");
        Assert.Equal(saw, gm.CurrentKey!.gameObject);
        Assert.True(gm.CutBtn.gameObject.activeInHierarchy && gm.ChainSawSlider.gameObject.activeInHierarchy);
        Assert.True(saw.GetComponent<Animator>()!.GetBool("ChainSawOn"));
        _host.Until(() => !bar.GetComponent<BoxCollider>()!.Enabled, 5, "the beam to be cut");
        Assert.False(gm.CutBtn.gameObject.activeInHierarchy);

        // Freed, he follows (one Companion call every half second, re-armed by its DelayTriggerEvent).
        _host.Until(() => Vector3.Distance(friend.transform.position, start) > 3f, 10, "the friend to follow");
        var win = gm.winPanel;
        _host.Until(() => win.activeSelf, 90, "the win panel");
        var gate = MusicBoxLevelTests.Go("Activities/Activity3/GateZone").GetComponent<TaskCompletionEvents>()!;
        // Ties the win to the friend: another object recorded in the gate zone would fail here.
        Assert.Equal(friend, gate.CurrentObject);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void A_player_who_stays_by_the_cut_door_is_caught()
    {
        RepoContent.LoadLevel(_host, Activity);
        var lines = File.ReadAllLines(WalkPath);
        int cut = Array.FindIndex(lines, l => l.StartsWith("hold C")) + 1;
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse(string.Join("\n", lines.Take(cut).Append("stand 40")), "activity3-stay.walk"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 150, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
