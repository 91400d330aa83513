/*
 * Drives a TaskCompletionEvents zone by moving kinematic visitors through its trigger, and checks
 * which moves raise its enter and exit lists. Make builds the scene, the zone and its target, and
 * hooks listeners that write to Raised, so the order of events can be compared as a list. The last
 * two tests leave the visitors alone and call ActivityComplete directly, to see when the win panel
 * comes up and what is skipped on the way.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

public class TaskCompletionEventsTests
{
    sealed class Rig
    {
        public TaskCompletionEvents Zone = null!;
        public GameObject Target = null!;
        public List<string> Raised = new();
    }

    static Rig Make(TestHost host)
    {
        GamePlayScene.Start(host);
        var rig = new Rig { Zone = ZoneRig.Zone<TaskCompletionEvents>(), Target = ZoneRig.Visitor("Key") };
        rig.Zone.TargetObject = rig.Target;
        rig.Zone.OnThrowEvent.AddListener(() => rig.Raised.Add("throw"));
        rig.Zone.onExitEvent.AddListener(() => rig.Raised.Add("exit"));
        // Lets physics run with the target still outside, so a later move inside counts as an
        // entry.
        host.Steps(2);
        return rig;
    }

    [Fact]
    public void Only_the_target_itself_raises_the_lists_whatever_entered_before_it()
    {
        using var host = new TestHost();
        var rig = Make(host);
        var stranger = ZoneRig.Visitor("Stranger", "Player");
        var namesake = ZoneRig.Visitor("Key");
        // Shares the target's name and components, so only a comparison by object, not by name or
        // tag, tells the two apart.
        var copy = EngineObject.Instantiate(rig.Target);

        foreach (var other in new[] { stranger, namesake, copy })
        {
            host.MoveTo(other, ZoneRig.Inside);
            Assert.Same(other, rig.Zone.CurrentObject);
        }
        Assert.Empty(rig.Raised);

        host.MoveTo(rig.Target, ZoneRig.Inside);
        Assert.Equal(new[] { "throw" }, rig.Raised);
        // Leaving also sets CurrentObject: the target came in last, yet the stranger is current
        // after this move. The target's own exit must still be raised, so it cannot hang on who is
        // current.
        host.MoveTo(stranger, ZoneRig.Outside);
        Assert.Same(stranger, rig.Zone.CurrentObject);
        host.MoveTo(rig.Target, ZoneRig.Outside);
        Assert.Equal(new[] { "throw", "exit" }, rig.Raised);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_zone_without_a_target_raises_nothing()
    {
        using var host = new TestHost();
        var rig = Make(host);
        rig.Zone.TargetObject = null;
        host.MoveTo(rig.Target, ZoneRig.Inside);
        host.MoveTo(rig.Target, ZoneRig.Outside);
        // The zone goes on tracking who passes through, even with no target to compare with.
        Assert.Same(rig.Target, rig.Zone.CurrentObject);
        Assert.Empty(rig.Raised);
    }

    [Theory]
    [InlineData(false, new[] { "throw", "exit" })]
    [InlineData(true, new[] { "throw" })]
    public void A_target_switched_off_inside_leaves_but_a_destroyed_one_counts_as_unset(bool destroy, string[] expected)
    {
        using var host = new TestHost();
        var rig = Make(host);
        host.MoveTo(rig.Target, ZoneRig.Inside);
        // Both ways end the overlap, but a destroyed object compares equal to null, so the zone
        // acts as if it had no target and "exit" is not raised.
        if (destroy) EngineObject.Destroy(rig.Target);
        else rig.Target.SetActive(false);
        host.Steps(3);
        Assert.Equal(expected, rig.Raised);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_zero_delay_completion_wins_after_the_call_not_inside_it()
    {
        using var host = new TestHost();
        Make(host);
        var zone = ZoneRig.Zone<TaskCompletionEvents>("Exit");
        var gm = GameManager.instance!;
        PlayerPrefs.SetInt("UnlockedLevel01", 0);
        zone.ActivityComplete(0);
        Assert.False(gm.winPanel.activeSelf);
        host.Frame();
        Assert.True(gm.winPanel.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("UnlockedLevel01"));
    }

    [Fact]
    public void A_delayed_completion_skips_the_activitys_own_complete_list()
    {
        using var host = new TestHost();
        var rig = Make(host);
        bool activityList = false;
        GamePlayScene.Last.Activities[0].OnComplete.AddListener(() => activityList = true);
        rig.Zone.ActivityComplete(2);
        // Stops at 1.9 s and then at 2.1 s, one check on either side of the 2 s delay.
        host.Seconds(1.9);
        Assert.False(GameManager.instance!.winPanel.activeSelf);
        host.Seconds(0.2);
        Assert.True(GameManager.instance!.winPanel.activeSelf);
        Assert.False(activityList);
    }
}
