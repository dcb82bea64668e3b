using System.Diagnostics;
using System.Globalization;
using System.Text;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Each frame's times, kept in memory while the window runs and written as a tab-separated file when the run ends,
/// for the benchmarks to read. Off unless <see cref="Variable"/> names the file; on, a frame costs a few clock reads
/// and one row in a block made ahead, and the file is written only once the frames are over.
/// </summary>
public sealed class FrameLog
{
    public const string Variable = "CHROMAMERGE_FRAME_LOG";

    /// <summary>The columns, in milliseconds but for the counts: when the frame began (since the first), then its parts.</summary>
    public const string Header = "frame\tstart_ms\tbefore_ms\tupdate_ms\tdraw_ms\twait_ms\tpresent_ms\tafter_ms\tgc0\tgc1\tgc2\talloc_kb";

    // Ten hours of frames at 60 a second, far above any run it is for; rows past it are counted, not kept.
    private const int MaxRows = 2_160_000;
    private const int BlockRows = 8192;

    private readonly List<Row[]> _blocks = [];
    private readonly string _path;
    private int _count;
    private long _dropped;
    private long _firstStart;
    private int _gen0;
    private int _gen1;
    private int _gen2;
    private long _allocated;

    private FrameLog(string path)
    {
        _path = path;
        _blocks.Add(new Row[BlockRows]);
    }

    /// <summary>The log the environment asks for, or null (the usual case).</summary>
    public static FrameLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? To(path) : null;

    /// <summary>A log that will be written to <paramref name="path"/>.</summary>
    internal static FrameLog To(string path) => new(Path.GetFullPath(path));

    /// <summary>Frames kept so far.</summary>
    public int Count => _count;

    /// <summary>
    /// One frame: timestamps (<see cref="Stopwatch"/> ticks) of its start, the world's frame starting, its drawing
    /// starting, its wait for its time starting, the picture handed to the window, the window giving the thread back,
    /// and the frame's end. A frame that drew nothing passes 0 for its drawing's four.
    /// </summary>
    public void Add(long start, long worldStart, long drawStart, long waitStart, long presentStart, long presentEnd, long end)
    {
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_count == 0 && _dropped == 0)
        {
            _firstStart = start;
            (_gen0, _gen1, _gen2, _allocated) = (gen0, gen1, gen2, allocated);
        }

        if (_count >= MaxRows)
        {
            _dropped++;
            return;
        }

        var drew = drawStart != 0 && waitStart >= drawStart && presentStart >= waitStart && presentEnd >= presentStart;
        var block = _count / BlockRows;
        if (block == _blocks.Count)
            _blocks.Add(new Row[BlockRows]);
        _blocks[block][_count % BlockRows] = new Row(
            start - _firstStart,
            (drew ? drawStart : end) - worldStart,
            worldStart - start,
            drew ? waitStart - drawStart : 0,
            drew ? presentStart - waitStart : 0,
            drew ? presentEnd - presentStart : 0,
            end - (drew ? presentEnd : end),
            (short)(gen0 - _gen0), (short)(gen1 - _gen1), (short)(gen2 - _gen2),
            (int)Math.Min(int.MaxValue, (allocated - _allocated) / 1024));
        _count++;
        (_gen0, _gen1, _gen2, _allocated) = (gen0, gen1, gen2, allocated);
    }

    /// <summary>Writes the file; a failure is logged, never thrown (the run it describes is over).</summary>
    public void Write(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            using var writer = new StreamWriter(_path, append: false, new UTF8Encoding(false));
            writer.WriteLine(Header);
            for (var i = 0; i < _count; i++)
            {
                var r = _blocks[i / BlockRows][i % BlockRows];
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i}\t{Ms(r.Start):F3}\t{Ms(r.Before):F3}\t{Ms(r.Update):F3}\t{Ms(r.Draw):F3}\t{Ms(r.Wait):F3}\t{Ms(r.Present):F3}\t{Ms(r.After):F3}\t{r.Gen0}\t{r.Gen1}\t{r.Gen2}\t{r.AllocatedKb}"));
            }

            log.Info(_dropped > 0 ? $"Frame times written to {_path} ({_count} frames; {_dropped} more not kept)." : $"Frame times written to {_path} ({_count} frames).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"The frame times could not be written to {_path}: {e.Message}");
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private readonly record struct Row(long Start, long Update, long Before, long Draw, long Wait, long Present, long After, short Gen0, short Gen1, short Gen2, int AllocatedKb);
}
