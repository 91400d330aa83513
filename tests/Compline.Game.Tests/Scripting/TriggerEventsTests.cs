/*
 * Walks tagged visitors in and out of a TriggerEvents zone and records which listeners run, and in
 * what order. Each test starts the gameplay scene, builds the zone with ZoneRig, adds listeners
 * that log or count, and then moves a visitor between the Inside and Outside points. The manager's
 * TaskCompleted flag decides whether the conditional events join the plain ones, so tests that use
 * them set it before the visitor moves.
 */
using Compline.Engine;
using Compline.Game.Tests.Level;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

public class TriggerEventsTests
{
    [Theory]
    [InlineData(new string[0], "Player", false)]
    [InlineData(new[] { "Player" }, "Player", true)]
    [InlineData(new[] { "Player" }, "Nun", false)]
    [InlineData(new[] { "Nun", "Player" }, "Nun", true)]
    [InlineData(new[] { "Nun", "Player" }, "Player", false)]   // only the first tag is compared
    public void Only_the_first_tag_qualifies_a_collider(string[] tags, string visitorTag, bool qualifies)
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        // Turns the conditional events on, so that in the rejected rows the tag alone keeps the
        // list empty.
        g.Manager.TaskCompleted = true;
        var seen = new List<string>();
        var zone = ZoneRig.Zone<TriggerEvents>();
        zone.TriggerTags = tags.ToList();
        zone.OnTriggerEnterEvent.AddListener(() => seen.Add("enter"));
        zone.OnTriggerExitEvent.AddListener(() => seen.Add("exit"));
        var conditional = new GameObject("Conditional").AddComponent<ConditionalTriggerEvents>();
        conditional.OnTriggerEvent.AddListener(() => seen.Add("conditional"));
        zone.AddOnEnterConditionalEvent(conditional);
        var visitor = ZoneRig.Visitor("Visitor", visitorTag);

        host.MoveTo(visitor, ZoneRig.Inside);
        host.MoveTo(visitor, ZoneRig.Outside);
        // The conditional event comes after the plain enter listener, and a visitor that does not
        // qualify raises nothing on the way out either.
        Assert.Equal(qualifies ? new[] { "enter", "conditional", "exit" } : Array.Empty<string>(), seen);
    }

    [Fact]
    public void The_default_tag_is_Player_and_every_entry_counts()
    {
        using var host = new TestHost();
        GamePlayScene.Start(host);
        var zone = ZoneRig.Zone<TriggerEvents>();
        Assert.Equal(new[] { "Player" }, zone.TriggerTags);
        int enters = 0, exits = 0;
        zone.OnTriggerEnterEvent.AddListener(() => enters++);
        zone.OnTriggerExitEvent.AddListener(() => exits++);
        var player = ZoneRig.Visitor("Walker", "Player");
        host.MoveTo(player, ZoneRig.Inside);
        host.MoveTo(player, ZoneRig.Outside);
        host.MoveTo(player, ZoneRig.Inside);
        // The third move leaves the player inside, hence two enters but one exit.
        Assert.Equal((2, 1), (enters, exits));
    }

    /// <summary>
    /// The name "first" is missing from both expected lists because the zone holds one conditional
    /// event for entering: adding "second" replaces it.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "enter", "exit" })]
    [InlineData(true, new[] { "enter", "second", "exit", "exit conditional" })]
    public void Conditional_events_follow_the_plain_lists_only_while_the_trail_is_on(bool trailOn, string[] expected)
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        g.Manager.TaskCompleted = trailOn;
        var seen = new List<string>();
        var zone = ZoneRig.Zone<TriggerEvents>();
        zone.OnTriggerEnterEvent.AddListener(() => seen.Add("enter"));
        zone.OnTriggerExitEvent.AddListener(() => seen.Add("exit"));
        ConditionalTriggerEvents Conditional(string name)
        {
            var c = new GameObject(name).AddComponent<ConditionalTriggerEvents>();
            c.OnTriggerEvent.AddListener(() => seen.Add(name));
            return c;
        }
        zone.AddOnEnterConditionalEvent(Conditional("first"));
        zone.AddOnEnterConditionalEvent(Conditional("second"));
        zone.AddOnExitConditionalEvent(Conditional("exit conditional"));
        var player = ZoneRig.Visitor("Walker", "Player");

        host.MoveTo(player, ZoneRig.Inside);
        host.MoveTo(player, ZoneRig.Outside);
        Assert.Equal(expected, seen);

        seen.Clear();
        // The trail flag keeps its value here, so in the row with the trail on it is the removal
        // that silences the conditional events. The plain listeners stay attached and still run.
        zone.RemoveOnEnterConditionalEvent();
        zone.RemoveOnExitConditionalEvent();
        host.MoveTo(player, ZoneRig.Inside);
        host.MoveTo(player, ZoneRig.Outside);
        Assert.Equal(new[] { "enter", "exit" }, seen);
        host.AssertNoExceptions();
    }
}
