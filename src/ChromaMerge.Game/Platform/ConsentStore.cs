using System.Security;
using System.Text;
using System.Text.Json;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// Where the consent dialog keeps the player's answers between runs: its own small file in the data folder,
/// apart from the game's preferences, written atomically. A file it cannot read is set aside, never
/// overwritten, and the dialog asks again.
/// </summary>
public sealed class ConsentStore
{
    public const string FileName = "consent.json";
    public const string SetAsideSuffix = ".refused";
    /// <summary>
    /// The limit is inclusive: a file of 4096 bytes is parsed, one of 4097 is refused.
    /// </summary>
    public const int MaxFileBytes = 4096;
    /// <summary>
    /// Written by Format and required by Parse. Raising it makes files saved with the old number
    /// refused, and their players are asked again, unless Parse learns to read both.
    /// </summary>
    private const int FormatVersion = 1;

    private readonly ILog _log;
    private bool _leftAlone;

    public ConsentStore(DataFolder folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = folder.Combine(FileName);
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>The stored answers, or null when the player has not answered yet (or the file was set aside).</summary>
    public ConsentAnswers? Load()
    {
        byte[] bytes;
        try
        {
            // Never a plain open: a FIFO in its place would block it until a writer came, and the launch with it.
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (NotARegularFileException e)
        {
            return Refuse(e.Message.Replace($"'{FilePath}'", "it", StringComparison.Ordinal).TrimEnd('.'));
        }
        catch (FileTooLargeException)
        {
            return Refuse($"it is more than {MaxFileBytes} bytes");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            return Refuse($"it cannot be read ({e.Message.TrimEnd('.')})");
        }

        return Parse(bytes, out var problem) is { } answers ? answers : Refuse(problem);
    }

    /// <summary>Writes the answers over the old file; false, with the error logged, when it cannot.</summary>
    public bool Save(ConsentAnswers answers)
    {
        if (_leftAlone)
        {
            _log.Warning($"Consent answers are not saved: '{FilePath}' could not be read or set aside and is not written over. They hold for this run.");
            return false;
        }

        try
        {
            AtomicFile.WriteAllBytes(FilePath, Format(answers));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            _log.Error($"Consent answers could not be saved to '{FilePath}': {e.Message} They hold for this run; the dialog asks again at the next.");
            return false;
        }
    }

    /// <summary>The file's bytes for these answers.</summary>
    public static byte[] Format(ConsentAnswers answers) => Encoding.UTF8.GetBytes(
        $"{{\"version\":{FormatVersion},\"ads\":{(answers.Ads ? "true" : "false")},\"analytics\":{(answers.Analytics ? "true" : "false")}}}\n");

    private static ConsentAnswers? Parse(byte[] bytes, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                problem = $"its \"version\" is not {FormatVersion}";
                return null;
            }

            if (!TryBool(root, "ads", out var ads) || !TryBool(root, "analytics", out var analytics))
            {
                problem = "\"ads\" and \"analytics\" must both be true or false";
                return null;
            }

            problem = "";
            return new ConsentAnswers(ads, analytics);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({JsonProblem.Where(e)})";
            return null;
        }
    }

    private static bool TryBool(JsonElement root, string name, out bool value)
    {
        value = false;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return false;
        value = element.GetBoolean();
        return true;
    }

    private ConsentAnswers? Refuse(string reason)
    {
        var aside = SetAside();
        _leftAlone = aside is null;
        _log.Warning(aside is null
            ? $"Consent answers '{FilePath}' refused because {reason}; it could not be set aside and stays as it is. Asking again."
            : $"Consent answers '{FilePath}' refused because {reason}; set aside as '{aside}'. Asking again.");
        return null;
    }

    private string? SetAside()
    {
        for (var n = 1; n <= 100; n++)
        {
            var target = FilePath + SetAsideSuffix + (n == 1 ? "" : "." + n);
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                if (Directory.Exists(FilePath))
                    Directory.Move(FilePath, target);
                else
                    File.Move(FilePath, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
            {
                return null;
            }
        }

        // Every name taken: the last one holds the newest refused file, as with the other refused copies.
        var newest = FilePath + SetAsideSuffix + ".100";
        try
        {
            if (Directory.Exists(FilePath) || Directory.Exists(newest))
                return null;
            File.Move(FilePath, newest, overwrite: true);
            return newest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            return null;
        }
    }
}
