/*
 * Checks what the log sinks record and what they write out. The in-memory sink is tried with
 * parallel writers, with snapshots taken before later changes and with its level filter. The
 * console sink writes to a StringWriter instead of the real console, so its exact output, newlines
 * included, can be compared. The tests share no state, since each one builds the sinks it uses.
 */
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class LogSinkTests
{
    [Fact]
    public void MemoryLogSink_keeps_every_entry_written_from_many_threads()
    {
        var log = new MemoryLogSink();

        // The exact count below is what catches a lost entry: 8 iterations of 1000 writes must
        // leave 8000, and two unsynchronised appends landing on one slot would leave fewer.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 1000; i++)
                log.Info($"t{thread} #{i}");
        });

        Assert.Equal(8000, log.Entries.Count);
        Assert.True(log.Contains("t7 #999"));
    }

    [Fact]
    public void MemoryLogSink_entries_are_a_snapshot_and_Clear_empties_the_log()
    {
        var log = new MemoryLogSink();
        log.Warning("first");
        var snapshot = log.Entries;

        log.Error("second");
        log.Clear();

        // Compared only after a further write and a Clear: a live view would be empty by now, so a
        // match proves that the list was detached when it was read.
        Assert.Equal([new LogEntry(LogLevel.Warning, "first")], snapshot);
        Assert.Empty(log.Entries);
        Assert.False(log.Contains("first"));
    }

    [Fact]
    public void MemoryLogSink_Contains_with_a_level_ignores_other_levels()
    {
        var log = new MemoryLogSink();
        log.Info("disk full");

        Assert.True(log.Contains("disk"));
        Assert.True(log.Contains(LogLevel.Info, "disk"));
        Assert.False(log.Contains(LogLevel.Error, "disk"));
    }

    [Fact]
    public void ConsoleLogSink_writes_level_tagged_lines_and_drops_those_below_its_minimum()
    {
        // A fixed newline keeps the expected text the same on Windows, where the default is a
        // carriage return and a line feed.
        var writer = new StringWriter { NewLine = "\n" };
        var log = new ConsoleLogSink(LogLevel.Warning, writer);

        log.Debug("noise");
        log.Info("chatter");
        log.Warning("careful");
        log.Error("broken");

        Assert.Equal("[Warning] careful\n[Error] broken\n", writer.ToString());
    }

    [Fact]
    public void CompositeLog_sends_each_entry_to_every_log()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();

        new CompositeLog(first, second).Error("both");

        Assert.True(first.Contains(LogLevel.Error, "both"));
        Assert.True(second.Contains(LogLevel.Error, "both"));
    }

    // Text from outside (a file's name, a server's answer) must not forge an entry of its own or drive the terminal.
    [Theory]
    [InlineData("name\n[Error] forged", "[Warning] name\n    [Error] forged")]
    [InlineData("red \u001b[31mtext\u001b[0m", "[Warning] red [31mtext[0m")]
    [InlineData("title \u001b]0;owned\u0007 bell", "[Warning] title ]0;owned bell")]
    [InlineData("crlf\r\nnext\rover", "[Warning] crlf\n    nextover")]
    [InlineData("tab\tkept", "[Warning] tab\tkept")]
    public void ConsoleLogSink_lines_hold_no_control_characters_and_continuations_are_indented(string message, string written)
    {
        var writer = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(LogLevel.Info, writer);

        // Worked case: in "crlf\r\nnext\rover" both carriage returns vanish and the line feed
        // becomes a newline plus four spaces, so outside text cannot start a line in the column
        // where real level tags stand. Escape and bell characters go too, but the printable rest
        // of a sequence, such as "[31m", stays, and a tab is kept.
        sink.Warning(message);

        Assert.Equal(written + "\n", writer.ToString());
    }
}
