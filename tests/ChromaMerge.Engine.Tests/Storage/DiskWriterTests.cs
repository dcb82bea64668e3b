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
    // waiting one in place, and files keep the order they were handed over in.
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
}
