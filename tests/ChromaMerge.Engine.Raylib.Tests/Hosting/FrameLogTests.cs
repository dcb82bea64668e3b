/*
 * Feeds a frame log with made-up timestamps and reads back the tab-separated file it writes. The
 * log only collects while frames are added; the file and the summary message come from the final
 * Write, which takes the sink to report to. One test checks the arithmetic from timestamps to
 * milliseconds, the other that a failed write ends as a warning.
 */
using System.Diagnostics;
using System.Globalization;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Tests.Hosting;

/// <summary>The frame log the benchmarks read: each frame's parts from its timestamps, written once the run is over.</summary>
public sealed class FrameLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("chromamerge-frame-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Rounds to whole Stopwatch ticks, which is why the columns are compared with a tolerance of
    /// 0.002 ms and not exactly.
    /// </summary>
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    [Theory]
    // A drawn frame: 1 ms before the world, 3 ms of update, 5 of drawing, 6 waiting for its time, 2 handing it over, 0.5 after.
    [InlineData(true, 1.0, 3.0, 5.0, 6.0, 2.0, 0.5)]
    // A frame that drew nothing: its whole world frame counts as update.
    [InlineData(false, 1.0, 4.0, 0.0, 0.0, 0.0, 0.0)]
    public void Each_frame_is_written_as_its_start_and_its_parts(bool drew, double before, double update, double draw, double wait, double present, double after)
    {
        var path = Path.Combine(_folder, "frames.tsv");
        var log = FrameLog.To(path);
        // Starting away from zero shows that the start column counts from the first frame: the
        // expected values are 0, 20 and 40 ms, not 1000 and up.
        var origin = Ticks(1000);
        for (var frame = 0; frame < 3; frame++)
        {
            var start = origin + Ticks(20 * frame);
            var world = start + Ticks(before);
            var drawn = world + Ticks(update);
            var waited = drawn + Ticks(draw);
            var presented = waited + Ticks(wait);
            var back = presented + Ticks(present);
            // Without drawing, the four stamps between world and end are passed as 0, and update
            // must come out as end minus world: 4 ms here, with the later parts 0.
            var end = drew ? back + Ticks(after) : world + Ticks(update);
            log.Add(start, world, drew ? drawn : 0, drew ? waited : 0, drew ? presented : 0, drew ? back : 0, end);
        }

        var sink = new MemoryLogSink();
        log.Write(sink);

        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(4, lines.Length);
        for (var frame = 0; frame < 3; frame++)
        {
            var columns = lines[frame + 1].Split('\t').Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            double[] expected = [frame, 20 * frame, before, update, draw, wait, present, after];
            for (var c = 0; c < expected.Length; c++)
                Assert.Equal(expected[c], columns[c], 0.002);
        }

        Assert.True(sink.Contains("3 frames"));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_and_not_thrown()
    {
        // The parent folder does not exist, so the file cannot be created. To and Add must still
        // work, as the failure is only met in Write.
        var log = FrameLog.To(Path.Combine(_folder, "no-such-folder", "frames.tsv"));
        log.Add(1, 2, 0, 0, 0, 0, 3);
        var sink = new MemoryLogSink();

        log.Write(sink);

        Assert.True(sink.Contains(LogLevel.Warning, "could not be written"));
    }
}
