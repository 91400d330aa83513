/*
 * Tests a delayed event with and without a countdown label, on the host's simulated clock. Make
 * builds a fresh scene and records the time of each raise in Rig.Raised, so a test starts a
 * countdown with TriggerEvent, advances frames, and then reads how often and when the event came.
 * The label matters to the timing as well as the display: a zero delay raises inside the call with
 * one and on a later frame without.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

public class DelayTriggerEventTests
{
    sealed class Rig
    {
        public DelayTriggerEvent Delay = null!;
        public Text? Label;
        /// <summary>
        /// Holds one entry for each raise, in order, so it gives both the count and the times.
        /// </summary>
        public List<double> Raised = new();
    }

    static Rig Make(TestHost host, bool withLabel)
    {
        host.NewScene();
        var rig = new Rig();
        rig.Delay = new GameObject("Delay").AddComponent<DelayTriggerEvent>();
        if (withLabel)
        {
            rig.Label = new GameObject("TimerText").AddComponent<Text>();
            // The label starts hidden, so finding it active later means the countdown showed it.
            rig.Label.gameObject.SetActive(false);
            rig.Delay.TimerText = rig.Label;
        }
        rig.Delay.Events.AddListener(() => rig.Raised.Add(Time.time));
        host.Frame();
        return rig;
    }

    [Fact]
    public void A_labelled_countdown_shows_whole_seconds_then_raises_and_hides()
    {
        using var host = new TestHost();
        var rig = Make(host, withLabel: true);
        double t0 = Time.time;
        rig.Delay.TriggerEvent(3f);
        Assert.True(rig.Label!.gameObject.activeSelf);

        // What the label shows at each moment of the countdown, remaining time -> text.
        var shown = new List<(double Remaining, string Text)>();
        while (rig.Raised.Count == 0)
        {
            // The sample is taken before the frame advances, so the first one is the text set by
            // the call itself, and none is taken after the raise.
            shown.Add((3 - (Time.time - t0), rig.Label.text));
            host.Frame();
        }
        // The text is the remaining time rounded to the nearest second: 2.6 shows 3 and 2.4 shows
        // 2. The 0.05 s on either side of each half is left out, as the change may fall on either
        // frame there.
        Assert.All(shown.Where(s => s.Remaining > 2.55), s => Assert.Equal("3", s.Text));
        Assert.All(shown.Where(s => s.Remaining < 2.45 && s.Remaining > 1.55), s => Assert.Equal("2", s.Text));
        Assert.All(shown.Where(s => s.Remaining < 1.45 && s.Remaining > 0.55), s => Assert.Equal("1", s.Text));
        Assert.All(shown.Where(s => s.Remaining < 0.45), s => Assert.Equal("0", s.Text));
        // Distinct keeps first-seen order, so this also proves that the numbers count down and
        // none is skipped.
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown.Select(s => s.Text).Distinct());
        Assert.InRange(rig.Raised[0] - t0, 2.98, 3.02);
        Assert.False(rig.Label.gameObject.activeSelf);
    }

    [Fact]
    public void A_zero_delay_with_a_label_raises_inside_the_call_and_never_shows_the_label()
    {
        using var host = new TestHost();
        var rig = Make(host, withLabel: true);
        bool everShown = false;
        // The listener catches a label shown and hidden again within the call, which a look at
        // activeSelf afterwards would miss.
        rig.Label!.gameObject.AddComponent<EventTriggers>().OnEnableEvent.AddListener(() => everShown = true);
        rig.Delay.TriggerEvent(0f);
        Assert.Single(rig.Raised);
        Assert.False(everShown);
        Assert.False(rig.Label.gameObject.activeSelf);
    }

    [Fact]
    public void A_zero_delay_without_a_label_raises_on_a_later_frame()
    {
        using var host = new TestHost();
        var rig = Make(host, withLabel: false);
        rig.Delay.TriggerEvent(0f);
        Assert.Empty(rig.Raised);
        host.Frame();
        Assert.Single(rig.Raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlapping_countdowns_each_raise_once(bool withLabel)
    {
        using var host = new TestHost();
        var rig = Make(host, withLabel);
        double t0 = Time.time;
        rig.Delay.TriggerEvent(2f);
        host.Seconds(0.5);
        rig.Delay.TriggerEvent(0.5f);
        host.Seconds(2);
        Assert.Equal(2, rig.Raised.Count);
        // The second countdown starts at 0.5 s and lasts 0.5 s, so it raises first, at 1 s. The
        // first still raises at 2 s, neither cancelled nor restarted.
        Assert.InRange(rig.Raised[0] - t0, 0.98, 1.04);
        Assert.InRange(rig.Raised[1] - t0, 1.98, 2.04);
    }

    [Fact]
    public void Deactivating_the_object_abandons_the_countdown()
    {
        using var host = new TestHost();
        var rig = Make(host, withLabel: false);
        rig.Delay.TriggerEvent(1f);
        host.Seconds(0.5);
        // No frame runs between off and on, so the deactivation itself must end the countdown. The
        // test then runs to 1.5 s, past the 1 s at which it was due.
        rig.Delay.gameObject.SetActive(false);
        rig.Delay.gameObject.SetActive(true);
        host.Seconds(1);
        Assert.Empty(rig.Raised);
    }
}
