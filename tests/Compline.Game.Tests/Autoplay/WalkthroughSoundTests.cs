// Each built level's walkthrough, heard through the capture: every event the walkthrough
// causes is audible within 50 ms of it, the zone ambience is there, and the whole run
// neither clips nor clicks and sits at a game's loudness.
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

public class WalkthroughSoundTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    // Zone beds come in under whatever is playing: heard means there, steadily, after they start.
    static readonly HashSet<string> Beds = new() { "house_creaks", "night_outside", "cellar_drips" };

    [Theory]
    [InlineData(0, new[] { "house_creaks", "footstep", "grab", "door_creak", "night_outside", "win_chime" })]
    [InlineData(1, new[] { "house_creaks", "footstep", "grab", "impact_wood", "wood_break", "door_creak", "night_outside", "win_chime" })]
    public void Every_event_of_the_walkthrough_is_heard_where_it_happens_and_the_mix_is_clean(int activity, string[] heard)
    {
        var audio = AudioSystem.Of(_host.Runtime);
        audio.KeepStartLog = true;
        using var rec = SoundCapture.Record(_host);
        RepoContent.LoadLevel(_host, activity);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        var win = GameManager.instance!.winPanel;
        _host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, 150, "the win panel");
        Assert.True(win.activeSelf, bot.Failure);
        _host.Seconds(3.5);
        var c = rec.Stop();

        var starts = audio.Starts;
        foreach (var name in heard)
        {
            var mine = starts.Where(s => s.Clip == name).ToList();
            Assert.True(mine.Count > 0, $"'{name}' never played; played: {string.Join(", ", starts.Select(s => s.Clip).Distinct())}");
            if (Beds.Contains(name))
            {
                var t = mine[0].Time;
                Assert.True(SoundCapture.Db(c.Rms(t + 0.5, Math.Min(t + 2.5, c.Seconds))) > -40, $"the '{name}' bed is not heard after {t:0.00}");
                continue;
            }
            // Heard: at least one of them rises out of what was playing just before it, on time.
            var onsets = mine.Select(s => (s.Time, Onset: c.Onset(s.Time, 0.05, riseDb: 3))).ToList();
            Assert.True(onsets.Any(o => o.Onset is { } t && Math.Abs(t - o.Time) <= 0.05),
                $"'{name}' was not heard within 50 ms of its {mine.Count} start(s): " + string.Join(", ", onsets.Select(o =>
                    $"{o.Time:0.000} (heard {o.Onset?.ToString("0.000") ?? "-"}, {SoundCapture.Db(c.Rms(o.Time - 0.22, o.Time - 0.02)):0.0} dB before, {SoundCapture.Db(c.Rms(o.Time, o.Time + 0.1)):0.0} dB after)")));
        }

        Assert.InRange(c.Peak(), 0.05, 0.99);
        Assert.Empty(c.Clicks());
        Assert.InRange(c.Lufs(), -19.5, -13.5);
        _host.AssertNoExceptions();
    }
}
