using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Daily;

namespace ChromaMerge.Game.Records;

/// <summary>
/// The records file: one finished game per line, as a small JSON object, oldest first. A line that cannot be
/// read is only that line lost to the reader; the file it came from is set aside whole by the caller, so
/// nothing it held is gone. Reading is bounded (bytes, line length, games) and never follows into a FIFO or a device.
/// </summary>
public static class RecordsFile
{
    public const string FileName = "records.jsonl";

    /// <summary>The most that is read of a file; about 50,000 games, far past <see cref="MaxGames"/>.</summary>
    public const int MaxReadBytes = 8 * 1024 * 1024;

    /// <summary>A game's line is about 110 bytes; a longer one is not ours.</summary>
    public const int MaxLineBytes = 1024;

    /// <summary>The games kept: past this the oldest make room (years of play at a game an hour).</summary>
    public const int MaxGames = 20_000;

    /// <summary>What a read found: the good games in order, and whether anything else was there.</summary>
    public sealed record Contents(IReadOnlyList<GameRecord> Games, int DamagedLines, string? Refusal)
    {
        /// <summary>The file held something besides good games (or could not be read whole): it must be set aside, not written over.</summary>
        public bool IsDamaged => DamagedLines > 0 || Refusal is not null;
    }

    /// <summary>Reads the file at <paramref name="path"/>; no file is an empty record.</summary>
    /// <exception cref="NotARegularFileException">A FIFO, device or folder: nothing was read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    public static Contents Read(string path)
    {
        FileStream stream;
        try
        {
            stream = RegularFile.OpenRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Contents([], 0, null);
        }

        using (stream)
            return Read(stream);
    }

    /// <summary>Reads lines from <paramref name="stream"/> up to <see cref="MaxReadBytes"/>.</summary>
    public static Contents Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var games = new List<GameRecord>();
        var damaged = 0;
        string? refusal = null;
        var line = new byte[MaxLineBytes];
        var lineLength = 0;
        var overlong = false;
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            long total = 0;
            while (true)
            {
                var n = stream.Read(buffer, 0, buffer.Length);
                if (n == 0)
                    break;
                total += n;
                for (var i = 0; i < n; i++)
                {
                    var b = buffer[i];
                    if (b == (byte)'\n')
                    {
                        EndLine();
                        continue;
                    }

                    if (lineLength < line.Length)
                        line[lineLength++] = b;
                    else
                        overlong = true;
                }

                if (total >= MaxReadBytes)
                {
                    refusal = $"it is larger than the {MaxReadBytes} bytes that are read";
                    // What was read of the last line is not a whole line.
                    lineLength = 0;
                    overlong = false;
                    break;
                }
            }

            // A last line without its newline was cut short, unless it still reads whole.
            EndLine();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        if (games.Count > MaxGames)
            games.RemoveRange(0, games.Count - MaxGames);
        return new Contents(games, damaged, refusal);

        void EndLine()
        {
            if (overlong)
                damaged++;
            else if (lineLength > 0 && !IsBlank(line.AsSpan(0, lineLength)))
            {
                if (ParseLine(line.AsSpan(0, lineLength)) is { } game)
                    games.Add(game);
                else
                    damaged++;
            }

            lineLength = 0;
            overlong = false;
        }
    }

    /// <summary>One game from its line, or null when the line is not a good one.</summary>
    public static GameRecord? ParseLine(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxLineBytes || !Utf8.IsValid(utf8))
            return null;
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            int? day = null, score = null, merges = null, largest = null, seconds = null;
            var match = 0;
            DateTime? ended = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                if (!reader.Read())
                    return null;
                switch (name)
                {
                    case "day": day = Int(ref reader); break;
                    case "score": score = Int(ref reader); break;
                    case "merges": merges = Int(ref reader); break;
                    case "largestMerge": largest = Int(ref reader); break;
                    case "seconds": seconds = Int(ref reader); break;
                    case "match": match = Int(ref reader) ?? 0; break;
                    case "ended":
                        if (reader.TokenType != JsonTokenType.String
                            || !DateTime.TryParseExact(reader.GetString(), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                            return null;
                        ended = at;
                        break;
                    default:
                        // A newer build may add keys; a nested value is skipped whole.
                        reader.Skip();
                        break;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                return null;
            if (day is not { } d || score is not { } s || merges is not { } m || largest is not { } l || seconds is not { } t || ended is not { } e)
                return null;
            if (d != 0 && !DailyDay.IsValid(d))
                return null;
            return new GameRecord(d, s, m, l, t, e, match);
        }
        catch (JsonException)
        {
            return null;
        }

        static int? Int(ref Utf8JsonReader reader) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) && v >= 0 ? v : throw new JsonException("Not a count.");
    }

    /// <summary>The line of <paramref name="game"/>, with its newline.</summary>
    public static string FormatLine(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"day\":{game.Day},\"score\":{game.Score},\"merges\":{game.Merges},\"largestMerge\":{game.LargestMerge},\"seconds\":{game.Seconds},\"match\":{game.Match},\"ended\":\"{game.EndedUtc.ToUniversalTime():yyyy-MM-dd'T'HH:mm:ss'Z'}\"}}\n");
    }

    /// <summary>The whole file for <paramref name="games"/>, oldest first.</summary>
    public static byte[] Format(IReadOnlyList<GameRecord> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        var text = new StringBuilder(games.Count * 112);
        foreach (var game in games)
            text.Append(FormatLine(game));
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static bool IsBlank(ReadOnlySpan<byte> line)
    {
        foreach (var b in line)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r'))
                return false;
        }

        return true;
    }
}
