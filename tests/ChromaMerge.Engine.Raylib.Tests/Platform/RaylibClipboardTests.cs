/*
 * Checks that text with an embedded NUL makes SetText return false rather than copying part of it.
 */
using ChromaMerge.Engine.Raylib.Platform;

namespace ChromaMerge.Engine.Raylib.Tests.Platform;

public sealed class RaylibClipboardTests
{
    [Fact]
    public void Text_with_a_NUL_is_refused_before_it_reaches_the_system_so_the_clipboard_never_holds_a_cut_copy() =>
        Assert.False(new RaylibClipboard().SetText("https://a.example/\0rest"));
}
