using System.Security.Cryptography;
using System.Text.Json;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Game.Platform;

public sealed partial class AppServicesSdk
{
    public const string RejectedSuffix = ".rejected";
    public const int MaxMessageBytes = 64 * 1024;
    public const int MaxMessagesPerScan = 20;
    public const int MaxFieldLength = 1024;

    private const int TokenBytes = 32;

    // Worker thread: the folders, and the token made once per install.
    private static DependencyStatus CheckAndFix(string folder, string inbox, out string? token)
    {
        token = null;
        try
        {
            Directory.CreateDirectory(folder);
            Directory.CreateDirectory(inbox);
            var path = Path.Combine(folder, TokenFileName);
            token = ReadToken(path);
            if (token is null)
            {
                if (File.Exists(path))
                    SetAside(path);
                token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TokenBytes));
                AtomicFile.WriteAllText(path, token);
            }

            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableMissing;
        }
        catch (Exception)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    /// <summary>The stored token, or null when there is none or it is not one the SDK made.</summary>
    private static string? ReadToken(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || info.Length != 2 * TokenBytes)
            return null;
        var text = File.ReadAllText(path);
        return text.Length == 2 * TokenBytes && text.All(char.IsAsciiHexDigitLower) ? text : null;
    }

    /// <summary>A file changed this recently may still be being written; it waits for a later look.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(1);

    // Worker thread (one look at a time). Files that could not be removed or set aside: delivered or refused once,
    // then never looked at again this run, so one stuck file cannot hold up the others or fill every look.
    private readonly HashSet<string> _passedOver = new(StringComparer.Ordinal);

    // Worker thread: each message file is read once and then removed; one that cannot be read is set aside. Every
    // file is handled on its own: whatever goes wrong with one, the look goes on to the next.
    private void ScanInbox(string inbox, DateTime now)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(inbox, "*.json");
        }
        catch (Exception e)
        {
            Post(() => World.Log.Warning($"App services: the push inbox could not be read: {LogText.Clean(e.Message)}"));
            return;
        }

        Array.Sort(files, StringComparer.Ordinal);
        var delivered = new List<PushMessage>();
        var looked = 0;
        var waiting = 0;
        foreach (var file in files)
        {
            if (_passedOver.Contains(file))
                continue;
            if (looked == MaxMessagesPerScan)
            {
                waiting++;
                continue;
            }

            try
            {
                if (IsSettling(file, now))
                    continue;
                looked++;
                if (LookAt(file) is { } message)
                    delivered.Add(message);
            }
            catch (Exception e)
            {
                _passedOver.Add(file);
                var name = LogText.Clean(Path.GetFileName(file));
                Post(() => World.Log.Warning($"App services: push message '{name}' could not be handled and is passed over until the next launch: {LogText.Clean(e.Message)}"));
            }
        }

        if (delivered.Count > 0)
            Post(() => DeliverAll(delivered, waiting));
    }

    // A file still being written reads as damaged; one with a time ahead of the clock is left to the other checks.
    private static bool IsSettling(string path, DateTime now)
    {
        var age = now - File.GetLastWriteTimeUtc(path);
        return age >= TimeSpan.Zero && age < SettleTime;
    }

    private PushMessage? LookAt(string file)
    {
        var name = LogText.Clean(Path.GetFileName(file));
        var message = ReadMessage(file, out var problem);
        if (message is null)
        {
            problem = LogText.Clean(problem);
            if (SetAside(file))
            {
                Post(() => World.Log.Warning($"App services: push message '{name}' set aside: {problem}"));
            }
            else
            {
                _passedOver.Add(file);
                Post(() => World.Log.Warning($"App services: push message '{name}' refused ({problem}) and could not be set aside; passed over until the next launch."));
            }

            return null;
        }

        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Delivered once all the same; it stays in the inbox, and the next launch delivers it again.
            _passedOver.Add(file);
            Post(() => World.Log.Warning($"App services: push message '{name}' could not be removed ({LogText.Clean(e.Message)}); it is delivered and passed over until the next launch."));
        }

        return message;
    }

    private static PushMessage? ReadMessage(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                problem = "it is a link, not a file";
                return null;
            }

            if (info.Length > MaxMessageBytes)
            {
                problem = $"it is larger than {MaxMessageBytes} bytes";
                return null;
            }

            // A FIFO dropped in the inbox would block a plain open until a writer comes.
            using var document = JsonDocument.Parse(RegularFile.ReadAllBytes(path, MaxMessageBytes));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it holds no JSON object";
                return null;
            }

            // Sender and id go into the log: one line each, whatever the file holds.
            var from = OneLine(Field(root, "from"));
            var id = OneLine(Field(root, "messageId"));
            if (from.Length == 0 || id.Length == 0)
            {
                problem = "it needs a \"from\" and a \"messageId\"";
                return null;
            }

            return new PushMessage(from, id, Field(root, "title"), Field(root, "body"));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e is JsonException json ? $"it is not valid JSON ({JsonProblem.Where(json)})" : e.Message;
            return null;
        }
        catch (InvalidOperationException)
        {
            // A string that is not text: bytes that are not UTF-8, or an escaped half of a surrogate pair.
            problem = "a field holds text that is not valid Unicode";
            return null;
        }
    }

    private static string Field(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            return string.Empty;
        var text = value.GetString() ?? string.Empty;
        return text.Length > MaxFieldLength ? text[..MaxFieldLength] : text;
    }

    private static string OneLine(string text) => string.Concat(text.Where(c => !char.IsControl(c)));

    /// <summary>Renames a refused file so it is kept for a look and never read again; false when it could not be moved.</summary>
    private static bool SetAside(string path)
    {
        try
        {
            File.Move(path, path + "." + Guid.NewGuid().ToString("N")[..8] + RejectedSuffix);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
