/*
 * Checks that the log sink caps its table of distinct lines without losing count of the overflow.
 */
namespace Compline.Engine.Tests.Core;

public class LogSinkTests
{
    [Fact]
    public void Lines_that_differ_every_time_stop_growing_the_distinct_table_and_are_still_counted()
    {
        var sink = new LogSink { WriteToConsole = false };
        for (int i = 0; i < LogSink.MaxDistinct + 5; i++) sink.Write(LogLevel.Info, $"ad loaded, response house-{i}");
        sink.Write(LogLevel.Info, "ad loaded, response house-0");

        var distinct = sink.DistinctLines();
        // The first MaxDistinct texts get rows of their own and the last 5 share the overflow row,
        // hence one extra. The repeated house-0 already has a row.
        Assert.Equal(LogSink.MaxDistinct + 1, distinct.Count);
        Assert.Equal(5, distinct.Single(d => d.Text == LogSink.OverflowText).Count);
        Assert.Equal(2, sink.CountOf("ad loaded, response house-0"));
        // The recent lines keep every line as written.
        Assert.Equal("ad loaded, response house-" + (LogSink.MaxDistinct + 4), sink.RecentLines()[^2].Text);
    }
}
