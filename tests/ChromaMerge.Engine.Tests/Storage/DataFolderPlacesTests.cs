using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class DataFolderPlacesTests
{
    // Unix-style paths for every desktop: the rules are the same whichever machine runs the test.
    [Theory]
    [InlineData(DesktopKind.Linux, "/home/p", "/home/p/data", "/home/p/.local/loc", "/home/p/.config", "/home/p/data/chroma-merge", "/home/p/.config/ChromaMerge")]
    [InlineData(DesktopKind.Linux, "/home/p", null, "/home/p/.local/share", "/home/p/.config", "/home/p/.local/share/chroma-merge", "/home/p/.config/ChromaMerge")]
    [InlineData(DesktopKind.Linux, "/home/p", "  ", null, "/home/p/.config", "/home/p/.local/share/chroma-merge", "/home/p/.config/ChromaMerge")]
    // A relative XDG_DATA_HOME is to be ignored, not resolved against the working folder.
    [InlineData(DesktopKind.Linux, "/home/p", "data", null, "/home/p/.config", "/home/p/.local/share/chroma-merge", "/home/p/.config/ChromaMerge")]
    [InlineData(DesktopKind.Linux, null, null, null, "/cfg", null, "/cfg/ChromaMerge")]
    [InlineData(DesktopKind.Windows, "/u/p", "/ignored", "/u/p/AppData/Local", "/u/p/AppData/Roaming", "/u/p/AppData/Local/ChromaMerge", "/u/p/AppData/Roaming/ChromaMerge")]
    // Where earlier versions found no roaming folder they used the local one: that is the new place already.
    [InlineData(DesktopKind.Windows, "/u/p", null, "/u/p/AppData/Local", "", "/u/p/AppData/Local/ChromaMerge", null)]
    [InlineData(DesktopKind.MacOS, "/Users/p", "/ignored", "/Users/p/Library/Application Support", "/Users/p/.config", "/Users/p/Library/Application Support/ChromaMerge", "/Users/p/.config/ChromaMerge")]
    public void Each_desktop_keeps_its_data_in_its_own_place_and_names_the_earlier_one(
        DesktopKind kind, string? home, string? xdgDataHome, string? local, string? roaming, string? current, string? older)
    {
        var places = DataFolderPlaces.For(kind, home, xdgDataHome, local, roaming);

        Assert.Equal(new DataFolderPlaces(current, older), places);
    }
}
