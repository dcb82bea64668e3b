/*
 * Checks that the advertising id is created once per install and kept in the preference store.
 * Each call to Open builds a new store over the install's folder, so a value seen through a second
 * store must have gone through the disk, as on a later run.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class StoredAdvertisingIdTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cm-adid-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Deleting a missing folder throws, so each test has to open a store, which creates its folder
    /// under the root.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_id_is_a_guid_made_once_and_the_same_on_every_later_run()
    {
        var first = new StoredAdvertisingId(Open("install")).Id;
        var later = new StoredAdvertisingId(Open("install")).Id;

        Assert.True(Guid.TryParseExact(first, "D", out _));
        Assert.Equal(first, later);
    }

    [Fact]
    public void Two_installs_get_different_ids()
    {
        Assert.NotEqual(new StoredAdvertisingId(Open("one")).Id, new StoredAdvertisingId(Open("two")).Id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a guid")]
    [InlineData("{3F2504E0-4F89-11D3-9A0C-0305E82C3301}")]
    public void A_damaged_stored_id_is_replaced_by_a_fresh_one_that_then_sticks(string damaged)
    {
        // The braced value is a well-formed GUID but not in the "D" form, so it counts as damaged
        // too.
        Open("install").SetString(StoredAdvertisingId.PreferenceKey, damaged);

        var id = new StoredAdvertisingId(Open("install")).Id;

        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, Open("install").GetString(StoredAdvertisingId.PreferenceKey));
    }

    private PreferenceStore Open(string install) => new(new DataFolder(Path.Combine(_root, install)), _log);
}
