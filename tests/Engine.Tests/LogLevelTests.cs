/*
 * Checks that a log sink filters by its minimum level while a capture, open at the same time,
 * receives the lines of lower levels too.
 */
namespace Engine.Tests;

public class LogLevelTests
{
    [Theory]
    [InlineData(LogLevel.Info, "INFO i,WARN w,ERROR e")]
    [InlineData(LogLevel.Debug, "DEBUG d,INFO i,WARN w,ERROR e")]
    [InlineData(LogLevel.Error, "ERROR e")]
    public void A_sink_takes_the_lines_at_or_above_its_level_and_a_capture_takes_them_all(LogLevel minimum, string expected)
    {
        // Sinks hear every flow of control; these lines carry a mark of this test's own.
        var mark = Guid.NewGuid().ToString("N");
        var sunk = new List<string>();
        var captured = new List<string>();
        // The sink can be called from other threads, hence the lock around its list.
        using (Log.AddSink(line => { if (line.Contains(mark)) lock (sunk) sunk.Add(line); }, minimum))
        using (Log.Capture(line => { if (line.Contains(mark)) captured.Add(line); }))
        {
            Log.Debug("d " + mark);
            Log.Info("i " + mark);
            Log.Warn("w " + mark);
            Log.Error("e " + mark);
        }

        // Drops a line's first space-separated token and keeps the next two, so "… WARN w mark"
        // becomes "WARN w".
        string Levels(List<string> lines) => string.Join(",", lines.Select(l => string.Join(" ", l.Split(' ').Skip(1).Take(2))));
        Assert.Equal(expected, Levels(sunk));
        Assert.Equal("DEBUG d,INFO i,WARN w,ERROR e", Levels(captured));
    }
}
