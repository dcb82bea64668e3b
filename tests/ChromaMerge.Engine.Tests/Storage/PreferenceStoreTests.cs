/*
 * Checks that what goes into a PreferenceStore comes out of the next one unchanged, for ints,
 * floats and strings, and that deletions last as well. The usual path is to write through one
 * store from Open, call Open again and read from the second, which shares nothing with the first
 * but the folder and the log. Defaults passed to the getters are chosen to differ from the stored
 * value wherever a lost entry could otherwise look like a kept one.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly DataFolder _folder = new(Path.Combine(Path.GetTempPath(), "cm-prefs-" + Guid.NewGuid().ToString("N")));
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// The last two rows are not valid UTF-16, and a plain UTF-8 encoder would turn the lone
    /// surrogate into U+FFFD. They pass if the store keeps such characters in another form.
    /// </summary>
    public static TheoryData<string> OddKeys => new()
    {
        "",
        "with space",
        "quote\" and back\\slash",
        "line\nbreak\ttab",
        "über 🎲 ✓",
        "{\"looks\": [\"like json\"]}",
        "lone \uD800 high surrogate",
        "lone \uDC00 low surrogate",
    };

    [Fact]
    public void Every_kind_of_value_survives_a_new_store_on_the_same_folder()
    {
        var store = Open();
        store.SetInt("best", 1200);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "Ada");

        var reopened = Open();

        Assert.Equal(1200, reopened.GetInt("best"));
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// With discovery enumeration off, the rows are created when the test runs and do not have to
    /// survive being serialized by the test runner first.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddKeys), DisableDiscoveryEnumeration = true)]
    public void Keys_and_strings_of_any_content_survive_reopening(string text)
    {
        var store = Open();
        // The text serves as key and value at once, so both have to be escaped correctly. The
        // plain entry shows that an odd neighbour does not spoil the rest of the file.
        store.SetString(text, text);
        store.SetInt("plain", 1);

        var reopened = Open();

        // In the row with the empty string, a lost key would give the usual default "" and pass
        // unnoticed; "missing" rules that out.
        Assert.Equal(text, reopened.GetString(text, "missing"));
        Assert.Equal(1, reopened.GetInt("plain"));
    }

    [Theory]
    [InlineData(float.Epsilon)]
    [InlineData(0.1f)]
    [InlineData(1e30f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(1f / 3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        Open().SetFloat("f", value);

        // No row holds 42, so a value that was dropped on the way cannot pass for one that was
        // kept.
        var back = Open().GetFloat("f", 42f);

        // The bits are compared because 0f and -0f are equal as numbers, though the sign bit
        // differs.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Changing_zero_to_negative_zero_is_not_skipped_as_no_change()
    {
        // Since 0f == -0f is true, a store that skips equal values with that test would drop the
        // second write and reopen with a positive zero.
        var store = Open();
        store.SetFloat("f", 0f);
        store.SetFloat("f", -0f);

        Assert.True(float.IsNegative(Open().GetFloat("f", 1f)));
    }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.String)]
    public void A_value_read_as_another_type_gives_the_default_also_after_reopening(Kind stored)
    {
        var store = Open();
        switch (stored)
        {
            case Kind.Int: store.SetInt("k", 7); break;
            case Kind.Float: store.SetFloat("k", 7f); break;
            default: store.SetString("k", "7"); break;
        }

        // The same checks run on the live store and on one read from disk, so the type has to be
        // saved with the value. With an int 7 stored, GetInt gives 7, GetFloat gives -1 and
        // GetString gives "default", while HasKey is true throughout.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(stored == Kind.Int ? 7 : -1, s.GetInt("k", -1));
            Assert.Equal(stored == Kind.Float ? 7f : -1f, s.GetFloat("k", -1f));
            Assert.Equal(stored == Kind.String ? "7" : "default", s.GetString("k", "default"));
            Assert.True(s.HasKey("k"));
        }
    }

    [Fact]
    public void Setting_another_type_replaces_the_value_and_its_type()
    {
        var store = Open();
        store.SetString("k", "text");
        store.SetInt("k", 3);

        var reopened = Open();

        Assert.Equal(3, reopened.GetInt("k"));
        Assert.Equal("", reopened.GetString("k"));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(5, store.GetInt("none", 5));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal("", store.GetString("none"));
        Assert.False(store.HasKey("none"));
    }

    [Fact]
    public void DeleteKey_removes_only_that_key_and_the_removal_is_on_disk()
    {
        var store = Open();
        store.SetInt("gone", 1);
        store.SetInt("kept", 2);

        store.DeleteKey("gone");
        // Deleting a key that does not exist must neither throw nor disturb the others.
        store.DeleteKey("never there");

        Assert.False(store.HasKey("gone"));
        var reopened = Open();
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2, reopened.GetInt("kept"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_on_disk()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "x");

        store.DeleteAll();

        Assert.False(store.HasKey("a"));
        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void A_first_run_without_a_file_is_empty_quiet_and_writes_nothing()
    {
        // Opening and asking for a key must not create a file; the folder itself is already there,
        // or listing it would throw.
        var store = Open();

        Assert.False(store.HasKey("anything"));
        Assert.Empty(_log.Entries);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Writes_leave_only_the_store_file_and_its_backup_in_the_folder()
    {
        var store = Open();
        for (var i = 0; i < 20; i++)
            store.SetInt("count", i);

        // Twenty writes must leave no temporary files. Order is needed because the file system
        // promises no order of its own.
        Assert.Equal(["prefs.backup.json", PreferenceStore.FileName], Directory.EnumerateFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order());
        Assert.Equal(File.ReadAllBytes(store.FilePath), File.ReadAllBytes(store.BackupPath));
        Assert.Equal(19, Open().GetInt("count"));
    }

    /// <summary>
    /// Passes neither notices nor a Writer, so the tests count on a Set call reaching the disk
    /// before it returns.
    /// </summary>
    private PreferenceStore Open() => new(_folder, _log);
}
