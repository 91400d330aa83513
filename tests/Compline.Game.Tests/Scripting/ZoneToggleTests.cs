/*
 * Checks two kinds of trigger zone by moving visitors through them with ZoneRig. The ENV_Active
 * tests wire three plain objects to a zone and compare their active flags after each move,
 * including for a wrong visitor, an undefined zone type and a missing group. The TriggerChecker
 * test stores its settings in PlayerPrefs, starts the gameplay scene and counts how often the zone
 * raises its event.
 */
using Compline.Engine;
using Compline.Game.Tests.Level;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// Environment zones switch the three groups to their own; the mode-gated zone raises its
// list for anyone who enters, only in the second mode with the hint trail on.
public class ZoneToggleTests
{
    sealed class Groups
    {
        public GameObject Outer = null!, Inner = null!, Lower = null!;
        /// <summary>
        /// The order is outer, inner, lower, and every expected tuple in the tests follows it.
        /// </summary>
        public (bool, bool, bool) State => (Outer.activeSelf, Inner.activeSelf, Lower.activeSelf);
    }

    static (ENV_Active zone, Groups g) EnvZone(ENV_Active.EnvType env)
    {
        var g = new Groups { Outer = new GameObject("outer"), Inner = new GameObject("inner"), Lower = new GameObject("lower") };
        var zone = ZoneRig.Zone<ENV_Active>();
        zone.env = env;
        (zone.outer, zone.inner, zone.lower) = (g.Outer, g.Inner, g.Lower);
        return (zone, g);
    }

    [Theory]
    [InlineData(ENV_Active.EnvType.outer, true, false, false)]
    [InlineData(ENV_Active.EnvType.inner, false, true, false)]
    [InlineData(ENV_Active.EnvType.lower, false, false, true)]
    public void The_player_walking_in_leaves_only_the_zones_group_active_and_leaving_changes_nothing(ENV_Active.EnvType env, bool outer, bool inner, bool lower)
    {
        using var host = new TestHost();
        host.NewScene();
        var (_, g) = EnvZone(env);
        var player = ZoneRig.Visitor("Player", "Player");
        // Lets physics run with the player still outside, to show that the zone switches nothing
        // until someone enters.
        host.Steps(2);
        Assert.Equal((true, true, true), g.State);

        host.MoveTo(player, ZoneRig.Inside);
        Assert.Equal((outer, inner, lower), g.State);
        host.MoveTo(player, ZoneRig.Outside);
        Assert.Equal((outer, inner, lower), g.State);
        // In again: the same groups, however often.
        g.Outer.SetActive(true); g.Inner.SetActive(true); g.Lower.SetActive(true);
        // All three groups were just switched back on, so the assertion holds only if this second
        // entry switches them again.
        host.MoveTo(player, ZoneRig.Inside);
        Assert.Equal((outer, inner, lower), g.State);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Anything_but_the_player_or_an_unknown_zone_type_changes_nothing()
    {
        using var host = new TestHost();
        host.NewScene();
        var (zone, g) = EnvZone(ENV_Active.EnvType.inner);
        var nun = ZoneRig.Visitor("Nun", "Nun");
        host.MoveTo(nun, ZoneRig.Inside);
        Assert.Equal((true, true, true), g.State);

        // A value outside the three named types, cast in to reach the case where no group matches.
        // The player's tag is the right one, so only the type can hold the switching back.
        zone.env = (ENV_Active.EnvType)7;
        var player = ZoneRig.Visitor("Player", "Player");
        host.MoveTo(player, ZoneRig.Inside);
        Assert.Equal((true, true, true), g.State);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_missing_group_stops_the_switching_there()
    {
        using var host = new TestHost();
        host.NewScene();
        var (zone, g) = EnvZone(ENV_Active.EnvType.lower);
        // Only the zone loses its reference; g.Inner still points to the object, so its untouched
        // state can be read below.
        zone.inner = null!;
        var player = ZoneRig.Visitor("Player", "Player");
        host.MoveTo(player, ZoneRig.Inside);
        // Outer went off before the hole; lower, after it, was never reached.
        Assert.Equal((false, true, true), g.State);
        Assert.Equal(1, Log.Sink.CountOf("ENV_Active on Zone: no inner group to switch"));
        host.AssertNoExceptions();
    }

    [Theory]
    // Mode, hint trail requested, visitor's tag, list raised.
    [InlineData(1, true, "Nun", true)]
    [InlineData(1, true, "Player", true)]
    [InlineData(1, false, "Player", false)]
    [InlineData(0, true, "Player", false)]
    [InlineData(0, true, "Nun", false)]
    public void The_checker_zone_raises_its_list_only_in_mode_1_with_the_trail_on(int mode, bool trail, string tag, bool raised)
    {
        using var host = new TestHost();
        // The preferences have to be stored before the scene starts, because the manager takes its
        // trail flag from them during the start, as the first assertion checks.
        PlayerPrefs.SetInt("Mode", mode);
        PlayerPrefs.SetInt("Activity", mode == 1 ? 10 : 0);
        PlayerPrefs.SetInt("Trails", trail ? 1 : 0);
        var g = GamePlayScene.Start(host);
        // In mode 0 the trail is always on, so only the mode keeps the zone quiet there.
        Assert.Equal(trail, g.Manager.TaskCompleted);

        var checker = ZoneRig.Zone<TriggerChecker>("Checker");
        var events = checker.gameObject.AddComponent<ConditionalTriggerEvents>();
        int count = 0;
        events.OnTriggerEvent.AddListener(() => count++);
        // The zone raises the event through this reference, which the scene would normally supply
        // and the test has to set by hand.
        checker.checkEvent = events;
        var visitor = ZoneRig.Visitor("Visitor", tag);
        host.MoveTo(visitor, ZoneRig.Inside);
        host.MoveTo(visitor, ZoneRig.Outside);
        host.MoveTo(visitor, ZoneRig.Inside);
        // The visitor enters twice and leaves once, so a count of 2 shows that every entry raises
        // the list and leaving does not.
        Assert.Equal(raised ? 2 : 0, count);
        host.AssertNoExceptions();
    }
}
