/*
 * Checks the table of best times per level against real files in temporary folders. Each test
 * makes its own folder, so no records pass between tests. The usual path is Load, Submit with a
 * level and a time, then a second Load of the same path to see what reached the disk. Other tests
 * write damaged text first and check how much of it Load keeps, and the last checks how a time is
 * printed.
 */
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

public class BestTimesTests
{
    [Fact]
    public void Only_a_faster_win_becomes_the_best_and_it_survives_a_restart()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("compline-records-").FullName, BestTimes.FileName);
        var records = BestTimes.Load(path);

        // Submit returns the best before this win and whether this win beat it. The first win at a
        // level has nothing to beat, hence null and true; 120 against 95.5 is refused.
        Assert.Equal((null, true), records.Submit(3, 95.5f));
        Assert.Equal((95.5f, false), records.Submit(3, 120f));
        Assert.Equal((95.5f, true), records.Submit(3, 61.25f));
        // A new best leaves its level waiting for a replay until SetReplay names one.
        Assert.Equal(3, records.PendingReplay);
        records.SetReplay(3, "/data/best-level04.replay");
        Assert.Null(records.PendingReplay);
        Assert.Equal((null, true), records.Submit(0, 12f));

        // Nothing calls a save, so Submit and SetReplay must have written the file themselves.
        var again = BestTimes.Load(path);
        Assert.True(again.TryGet(3, out var e));
        Assert.Equal(new BestTimes.Entry(61.25f, "/data/best-level04.replay"), e);
        Assert.True(again.TryGet(0, out var first) && first.Best == 12f);
        Assert.False(again.TryGet(1, out _));
    }

    [Theory]
    [InlineData("{\"format\":\"compline-records\",\"version\":1,\"levels\":{\"2\":{\"best\":40},\"x\":{\"best\":1},\"5\":{\"best\":-3},\"6\":\"fast\"}}", 2, 40f)]
    [InlineData("{\"format\":\"compline-records\",\"version\":1,\"levels\":{\"7\":{\"best\":9.5,\"replay\":3}}}", 7, 9.5f)]
    public void A_bad_entry_costs_only_itself(string text, int kept, float best)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("compline-records-").FullName, BestTimes.FileName);
        File.WriteAllText(path, text);
        var records = BestTimes.Load(path);
        // In the second case the replay is a number, which is dropped while the time of 9.5 beside
        // it stays.
        Assert.True(records.TryGet(kept, out var e) && e.Best == best && e.Replay is null);
        foreach (var other in new[] { 5, 6 }) Assert.False(records.TryGet(other, out _));
    }

    [Fact]
    public void A_file_that_is_not_records_is_set_aside_and_nothing_is_lost_but_it()
    {
        var dir = Directory.CreateTempSubdirectory("compline-records-").FullName;
        var path = Path.Combine(dir, BestTimes.FileName);
        File.WriteAllText(path, "{\"format\":\"compline-settings\"}");
        var records = BestTimes.Load(path);
        Assert.False(records.TryGet(0, out _));
        Assert.Single(Directory.GetFiles(dir, BestTimes.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Rounding must carry: 59.96 becomes 60.0 seconds and so 1:00.0, not 0:60.0. The half in 61.25
    /// rounds up to 1:01.3.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(61.25f, "1:01.3")]
    [InlineData(59.96f, "1:00.0")]
    [InlineData(725.4f, "12:05.4")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string text) => Assert.Equal(text, BestTimes.Format(seconds));
}
