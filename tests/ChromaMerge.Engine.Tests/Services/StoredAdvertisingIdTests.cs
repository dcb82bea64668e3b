/*
 * Follows the stored advertising id through its life: made on first request, kept across runs,
 * replaced when damaged, and forgotten on demand. A later run is played by opening a new
 * PreferenceStore on the same install folder, so what it sees must have reached the disk and not
 * just the first store's memory. Different install names give separate folders under one temporary
 * root.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class StoredAdvertisingIdTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cm-adid-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        // The redaction cases open no store, so the root may never have been created.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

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
        // The last case is a well-formed GUID but in braces: only the plain "D" form with hyphens
        // counts as intact.
        Open("install").SetString(StoredAdvertisingId.PreferenceKey, damaged);

        var id = new StoredAdvertisingId(Open("install")).Id;

        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, Open("install").GetString(StoredAdvertisingId.PreferenceKey));
    }

    [Fact]
    public void No_id_is_made_until_one_is_asked_for_and_a_forgotten_one_is_followed_by_a_new_one()
    {
        var store = Open("install");
        var ids = new StoredAdvertisingId(store);
        Assert.False(ids.Exists);
        // Looked up through a second store, to show that neither the constructor nor Exists has
        // saved an id.
        Assert.False(Open("install").HasKey(StoredAdvertisingId.PreferenceKey));

        var first = ids.Id;
        Assert.True(ids.Exists);
        ids.Forget();

        Assert.False(ids.Exists);
        Assert.False(Open("install").HasKey(StoredAdvertisingId.PreferenceKey));
        // The same instance is asked again, so Forget has to drop any id held in memory as well as
        // the stored key.
        Assert.NotEqual(first, ids.Id);
    }

    [Theory]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301", "3f25…")]
    [InlineData("abc", "…")]
    [InlineData("", "")]
    public void A_logged_id_shows_at_most_its_first_four_characters(string id, string shown)
    {
        // An id shorter than four characters is hidden entirely: "abc" shows only the ellipsis,
        // while an empty one stays empty.
        Assert.Equal(shown, StoredAdvertisingId.Redact(id));
    }

    private PreferenceStore Open(string install) => new(new DataFolder(Path.Combine(_root, install)), _log);
}
