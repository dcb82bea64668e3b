/*
 * Runs the data folder against the real file system: creating it, keeping file names inside it,
 * choosing its path from several candidates and locking it. Each test uses a root of its own under
 * the temp folder, and Dispose removes it again. The root starts as a path only, and comes into
 * being when a test or the DataFolder constructor creates it.
 */
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so the constructor test really starts from
    /// nothing. xUnit builds a new instance for each test case, so the Guid keeps cases apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cm-datafolder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that only resolves paths may leave no root behind, and Directory.Delete throws on
        // a missing folder.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Constructor_creates_a_missing_nested_folder()
    {
        var path = Path.Combine(_root, "a", "b");

        var folder = new DataFolder(path);

        Assert.True(Directory.Exists(path));
        Assert.Equal(Path.GetFullPath(path), folder.Path);
    }

    [Fact]
    public void A_file_in_the_way_gives_a_clear_error_naming_the_folder()
    {
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, "taken");
        File.WriteAllText(path, "not a folder");

        var error = Assert.Throws<IOException>(() => new DataFolder(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The backslash must be refused on Unix too, where it is legal in a file name. A rooted name
    /// matters because Path.Combine would drop the folder and return that name alone.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("/etc/passwd")]
    [InlineData("nul\0byte")]
    public void Combine_rejects_anything_but_a_plain_file_name(string fileName)
    {
        var folder = new DataFolder(_root);

        Assert.Throws<ArgumentException>(() => folder.Combine(fileName));
    }

    /// <summary>
    /// Two dots inside a name are no step to the parent, so a plain search for ".." would refuse
    /// too much.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("a..b")]
    [InlineData(".hidden")]
    public void Combine_keeps_plain_names_directly_inside_the_folder(string fileName)
    {
        var folder = new DataFolder(_root);

        var path = folder.Combine(fileName);

        Assert.Equal(folder.Path, Path.GetDirectoryName(path));
        Assert.Equal(fileName, Path.GetFileName(path));
    }

    // Each letter stands for a candidate that is set: E explicit, V environment variable,
    // E explicit, V environment, C the platform's current place, O the earlier versions' place. The expected one wins.
    [Theory]
    [InlineData("EVCO", "explicit")]
    [InlineData("VCO", "env")]
    [InlineData("CO", "current")]
    [InlineData("O", "older")]
    public void Resolution_prefers_command_line_then_environment_then_the_platforms_place(string present, string expected)
    {
        // "CO" gives null, null, current and older, so current must win. No candidate is created
        // on disk; the order alone decides.
        string? Candidate(char letter, string name) => present.Contains(letter) ? Path.Combine(_root, name) : null;

        var resolved = DataFolder.ResolvePath(
            Candidate('E', "explicit"), Candidate('V', "env"), new DataFolderPlaces(Candidate('C', "current"), Candidate('O', "older")));

        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), resolved);
    }

    [Fact]
    public void Blank_candidates_count_as_unset()
    {
        var resolved = DataFolder.ResolvePath("  ", "", new DataFolderPlaces(Path.Combine(_root, "current"), null));

        Assert.Equal(Path.Combine(_root, "current"), resolved);
    }

    [Fact]
    public void No_candidate_at_all_is_a_clear_error_not_the_working_folder()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.ResolvePath(null, null, new DataFolderPlaces(null, null)));

        Assert.Contains(DataFolder.EnvironmentVariable, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_folder_lock_is_held_once_and_free_again_when_released()
    {
        var folder = new DataFolder(_root);

        using (var held = DataFolderLock.TryTake(folder))
        {
            Assert.NotNull(held);
            Assert.True(held.IsHeld);
            // A second attempt while the lock is held gives null, even within the same process,
            // instead of throwing.
            Assert.Null(DataFolderLock.TryTake(folder));
        }

        using var again = DataFolderLock.TryTake(folder);
        // A null lock makes the value null, which Assert.True also fails.
        Assert.True(again?.IsHeld);
    }
}
