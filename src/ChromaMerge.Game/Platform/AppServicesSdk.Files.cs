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

    // Worker thread: each message file is read once and then removed; one that cannot be read is set aside.
    private void ScanInbox(string inbox)
    {
        try
        {
            var files = Directory.GetFiles(inbox, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files.Take(MaxMessagesPerScan))
            {
                var message = ReadMessage(file, out var problem);
                if (message is null)
                {
                    Post(() => World.Log.Warning($"App services: push message '{Path.GetFileName(file)}' set aside: {problem}"));
                    SetAside(file);
                    continue;
                }

                File.Delete(file);
                Post(() => Deliver(message));
            }
        }
        catch (Exception e)
        {
            Post(() => World.Log.Warning($"App services: the push inbox could not be read: {e.Message}"));
        }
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
            problem = e.Message;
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

    /// <summary>Renames a refused file so it is kept for a look and never read again.</summary>
    private static void SetAside(string path)
    {
        try
        {
            File.Move(path, path + "." + Guid.NewGuid().ToString("N")[..8] + RejectedSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, it is refused again at the next look.
        }
    }
}
