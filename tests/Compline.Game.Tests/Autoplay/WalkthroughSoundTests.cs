// Each built level's walkthrough, heard through the capture: every event the walkthrough
// causes is audible within 50 ms of it, the zone ambience is there, and the whole run
// neither clips nor clicks and sits at a game's loudness; and a death, heard from the
// nun's first sight of the player to her blow.
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

public class WalkthroughSoundTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    // Zone beds come in under whatever is playing: heard means there, steadily, after they start.
    static readonly HashSet<string> Beds = new() { "house_creaks", "night_outside", "cellar_drips" };

    // What each level's walkthrough must be heard doing: its task's sounds, her cues where the walk meets her, the
    // zone beds it walks through. A level not listed here (newly built) is held to what every walkthrough does.
    static readonly Dictionary<int, string[]> Heard = new()
    {
        [0] = new[] { "house_creaks", "footstep", "grab", "door_creak", "night_outside", "win_chime" },
        [1] = new[] { "house_creaks", "footstep", "grab", "impact_wood", "wood_break", "door_creak", "night_outside", "win_chime" },
        [2] = new[] { "house_creaks", "footstep", "step_grass", "grab", "music_box", "stinger", "chase_music", "heartbeat", "door_creak", "win_chime" },
        [3] = new[] { "cellar_drips", "nun_hum", "door_creak", "grab", "impact_metal", "chainsaw_start", "chainsaw", "chainsaw_cut", "stinger", "chase_music", "heartbeat", "win_chime" },
        [4] = new[] { "footstep", "grab", "nun_hum", "whoosh", "door_creak", "night_outside", "win_chime" },
        [5] = new[] { "house_creaks", "footstep", "cellar_drips", "step_stone", "grab", "whoosh", "impact_stone", "wall_break", "night_outside", "win_chime" },
        [6] = new[] { "footstep", "impact_wood", "grab", "door_creak", "win_chime" },
        [7] = new[] { "night_outside", "step_grass", "grab", "door_creak", "nun_hum", "win_chime" },
        [8] = new[] { "cellar_drips", "step_stone", "nun_alert", "stinger", "chase_music", "heartbeat", "door_creak", "win_chime" },
        [9] = new[] { "grab", "wood_break", "impact_wood", "nun_alert", "gunshot", "scream", "win_chime" },
        [10] = new[] { "door_creak", "grab", "night_outside", "win_chime" },
        [11] = new[] { "grab", "rustle", "impact_wood", "impact_stone", "door_creak", "night_outside", "win_chime" },
        [12] = new[] { "cellar_drips", "grab", "whoosh", "impact_stone", "wall_break", "chainsaw_start", "chainsaw_cut", "win_chime" },
        [14] = new[] { "grab", "whoosh", "impact_wood", "door_creak", "music_box", "nun_hum", "stinger", "chase_music", "heartbeat", "nun_alert", "win_chime" },
        [15] = new[] { "night_outside", "step_grass", "grab", "door_creak", "win_chime" },
        [16] = new[] { "night_outside", "door_creak", "grab", "step_grass", "impact_soft", "win_chime" },
        [17] = new[] { "cellar_drips", "grab", "impact_stone", "heartbeat", "door_creak", "win_chime" },
        [18] = new[] { "cellar_drips", "grab", "nun_alert", "nun_hum", "win_chime" },
        [19] = new[] { "grab", "wood_break", "impact_wood", "nun_alert", "gunshot", "scream", "door_creak", "night_outside", "win_chime" },
    };

    static readonly string[] EveryWalk = { "house_creaks", "footstep", "grab", "win_chime" };

    [Theory, MemberData(nameof(RepoContent.BuiltLevelCases), MemberType = typeof(RepoContent))]
    public void Every_event_of_the_walkthrough_is_heard_where_it_happens_and_the_mix_is_clean(int activity)
    {
        var heard = Heard.GetValueOrDefault(activity, EveryWalk);
        var audio = AudioSystem.Of(_host.Runtime);
        audio.KeepStartLog = true;
        using var rec = SoundCapture.Record(_host);
        RepoContent.LoadLevel(_host, activity);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        var win = GameManager.instance!.winPanel;
        _host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, 170, "the win panel");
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

        AssertClean(c);
        _host.AssertNoExceptions();
    }

    // No clipping (the limiter's ceiling holds), no clicks, and a game's loudness (about -18 to -14 LUFS, with a little room).
    static void AssertClean(SoundCapture c)
    {
        Assert.InRange(c.Peak(), 0.05, AudioMixer.Ceiling + 0.001);
        Assert.Empty(c.Clicks());
        Assert.InRange(c.Lufs(), -19.5, -13.5);
    }

    // Her side of it, heard as the player who stands still in level 2 hears it: she wakes, sees him (the stinger, the
    // chase music and the heartbeat), shrieks and strikes, and the lose sting follows.
    [Fact]
    public void A_player_caught_hears_her_chase_her_shriek_and_her_blow()
    {
        var audio = AudioSystem.Of(_host.Runtime);
        audio.KeepStartLog = true;
        using var rec = SoundCapture.Record(_host);
        RepoContent.LoadLevel(_host, 1);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 150", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 150, "the lose panel");
        _host.Seconds(2);
        var c = rec.Stop();
        foreach (var name in new[] { "stinger", "chase_music", "heartbeat", "nun_shriek", "hit", "lose_sting" })
        {
            var mine = audio.Starts.Where(s => s.Clip == name).ToList();
            Assert.True(mine.Count > 0, $"'{name}' never played; played: {string.Join(", ", audio.Starts.Select(s => s.Clip).Distinct())}");
            Assert.True(mine.Any(s => c.Onset(s.Time, 0.05, riseDb: 3) is { } t && Math.Abs(t - s.Time) <= 0.05), $"'{name}' was not heard within 50 ms of its start");
        }
        Assert.InRange(c.Peak(), 0.05, AudioMixer.Ceiling + 0.001);
        Assert.Empty(c.Clicks());
        _host.AssertNoExceptions();
    }
}
