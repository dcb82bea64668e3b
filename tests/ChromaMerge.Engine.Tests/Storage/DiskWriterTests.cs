using System.Text;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class DiskWriterTests : IDisposable
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("cm-writer-").FullName;
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File(string name) => Path.Combine(_folder, name);

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    // While the first write is held on its way, later ones wait; a newer state of a file replaces its older
    // waiting one, and files keep the order of their newest states.
    [Fact]
    public void Waiting_writes_of_one_file_coalesce_and_files_keep_their_order()
    {
        using var gate = new ManualResetEventSlim();
        var order = new List<string>();
        using var writer = new DiskWriter(_log);
        writer.BeforeWrite = path =>
        {
            lock (order)
                order.Add(Path.GetFileName(path));
            if (Path.GetFileName(path) == "a" && order.Count == 1)
                gate.Wait(Long);
        };

        writer.Enqueue(File("a"), Text("a1"));
        Assert.True(SpinWait.SpinUntil(() => { lock (order) return order.Count == 1; }, Long));
        writer.Enqueue(File("b"), Text("b1"));
        writer.Enqueue(File("a"), Text("a2"));
        writer.Enqueue(File("b"), Text("b2"));
        writer.Enqueue(File("c"), Text("c1"));
        writer.Enqueue(File("a"), Text("a3"));
        gate.Set();

        Assert.True(writer.Flush(Long));
        Assert.Equal(["a", "b", "c", "a"], order);
        Assert.Equal(("a3", "b2", "c1"), (System.IO.File.ReadAllText(File("a")), System.IO.File.ReadAllText(File("b")), System.IO.File.ReadAllText(File("c"))));
        Assert.Equal(4, writer.FilesWritten);
    }

    // Each step hands a file a new state: "s2~" is the file s with the text "s2" in place of its waiting one, "p1!"
    // a fence, a bare name a write after everything before it. With the writer held, the line is read through the
    // writer itself; let go, the files land in that order, each with its newest state.
    [Theory]
    // A newer state after the earlier ones: it leaves its old place, and so lands after what came between.
    [InlineData("s1 p1 s2", "p s")]
    // A save in place: the preferences handed over after the older save still land after a save.
    [InlineData("s1~ p1 s2~", "s p")]
    // Rapid moves: the save, its preferences and their backup, again and again, cost three writes.
    [InlineData("s1~ p1 b1 s2~ p2 b2 s3~ p3 b3", "s p b")]
    // A fence is never replaced nor overtaken: a later state of its own file waits behind what follows it.
    [InlineData("p1! s1~ p2", "p s p")]
    [InlineData("p1! s1 p2!", "p s p")]
    // A save waiting in front of a fence stays there; its newer state lines up behind the fence.
    [InlineData("s1~ p1! s2~", "s p s")]
    // Nor does a write after the earlier ones drop one in front of a fence: the fence was promised to follow it.
    [InlineData("p1 x1! p2", "p x p")]
    // The continue on a slow disk: the last move's save and preferences wait, the game over's preferences replace
    // theirs, the resume flag goes ahead as a fence, then the cleared board, then the frame's later preferences;
    // the next move's save takes the cleared board's place behind the fence.
    // The game over's backup stays in front of the fence too.
    [InlineData("s1~ p1 b1 p2 b2 p3! b3 s2~ p4 b4 s3~ p5 b5", "s b p s p b")]
    public void Each_write_lands_where_its_order_puts_it_and_every_file_ends_with_its_newest_state(string steps, string line)
    {
        using var held = new HeldWriter(_log, File("plug"));
        var newest = new Dictionary<string, string>();
        foreach (var step in steps.Split(' '))
        {
            var order = step[^1] switch { '~' => WriteOrder.InPlace, '!' => WriteOrder.Fence, _ => WriteOrder.AfterEarlier };
            var text = step.TrimEnd('~', '!');
            newest[text[..1]] = text;
            held.Writer.Enqueue(File(text[..1]), Text(text), order: order);
        }

        Assert.Equal(line, held.Line());
        held.Release();
        Assert.Equal(line, string.Join(" ", held.Landed));
        foreach (var (file, text) in newest)
            Assert.Equal(text, System.IO.File.ReadAllText(File(file)));
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_next_one_goes_on()
    {
        Directory.CreateDirectory(File("in-the-way"));
        var failures = new List<Exception>();
        using (var writer = new DiskWriter(_log))
        {
            writer.Enqueue(File("in-the-way"), Text("x"), e => { lock (failures) failures.Add(e); });
            writer.Enqueue(File("fine"), Text("ok"));
        }

        Assert.IsAssignableFrom<IOException>(Assert.Single(failures));
        Assert.Equal("ok", System.IO.File.ReadAllText(File("fine")));
    }

    // A store with a writer writes nothing on the frame; a batch becomes one write of the store (and its
    // backup), after what was handed over before it ended.
    [Fact]
    public void A_preference_batch_is_one_write_after_the_file_handed_over_inside_it()
    {
        var order = new List<string>();
        using var writer = new DiskWriter(_log) { BeforeWrite = p => { lock (order) order.Add(Path.GetFileName(p)); } };
        var store = new PreferenceStore(new DataFolder(_folder), _log) { Writer = writer };

        store.BeginBatch();
        store.SetInt("score", 1);
        store.SetString("snapshot", "before");
        writer.Enqueue(File("gamedata.json"), Text("{}"));
        store.SetInt("resume", 1);
        Assert.True(writer.Flush(Long));
        Assert.False(System.IO.File.Exists(store.FilePath));
        store.EndBatch();

        Assert.True(writer.Flush(Long));
        Assert.Equal(["gamedata.json", "prefs.json", "prefs.backup.json"], order);
        var reopened = new PreferenceStore(store.FilePath, _log);
        Assert.Equal((1, "before", 1), (reopened.GetInt("score"), reopened.GetString("snapshot"), reopened.GetInt("resume")));
    }

    // The resume flag ahead of the save it resumes: handed over at once, inside a move's batch too, and whatever
    // the store changes afterwards follows the save instead of pulling the flag behind it.
    [Fact]
    public void Preferences_committed_ahead_land_before_the_next_file_and_later_changes_after_it()
    {
        using var held = new HeldWriter(_log, File("plug"));
        var store = new PreferenceStore(new DataFolder(_folder), _log) { Writer = held.Writer };

        store.BeginBatch();
        store.SetInt("resume", 1);
        store.CommitAhead();
        held.Writer.Enqueue(File("gamedata.json"), Text("{}"), order: WriteOrder.InPlace);
        store.SetString("snapshot", "");
        store.EndBatch();

        Assert.Equal("prefs.json gamedata.json prefs.json prefs.backup.json", held.Line());
        held.Release();
        var reopened = new PreferenceStore(store.FilePath, _log);
        Assert.Equal((1, ""), (reopened.GetInt("resume"), reopened.GetString("snapshot", "none")));
    }

    /// <summary>A writer kept busy with a first write until <see cref="Release"/>, so what is handed over meanwhile waits in line.</summary>
    private sealed class HeldWriter : IDisposable
    {
        private readonly ManualResetEventSlim _gate = new();
        private readonly ManualResetEventSlim _held = new();
        private readonly List<string> _landed = [];

        public HeldWriter(ILog log, string plug)
        {
            Writer = new DiskWriter(log);
            Writer.BeforeWrite = path =>
            {
                if (path == plug)
                {
                    _held.Set();
                    _gate.Wait(Long);
                    return;
                }

                lock (_landed)
                    _landed.Add(Path.GetFileName(path));
            };
            Writer.Enqueue(plug, Text("plug"));
            Assert.True(_held.Wait(Long));
        }

        public DiskWriter Writer { get; }

        public IReadOnlyList<string> Landed
        {
            get
            {
                lock (_landed)
                    return [.. _landed];
            }
        }

        /// <summary>The waiting files' names in line, read through the writer.</summary>
        public string Line() => string.Join(" ", Writer.Waiting.Select(static p => Path.GetFileName(p)));

        /// <summary>Lets the first write go and waits until everything has landed.</summary>
        public void Release()
        {
            _gate.Set();
            Assert.True(Writer.Flush(Long));
        }

        public void Dispose()
        {
            _gate.Set();
            Writer.Dispose();
            _gate.Dispose();
            _held.Dispose();
        }
    }
}
