using System.Text;
using System.Text.Json;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Content.Json;

namespace ChromaMerge.Game.Content;

/// <summary>
/// Reads content/scene.json strictly. Every setting is required, and every name must be known: the file
/// ships with this loader, so an unknown name is a typo or a leftover that would silently do nothing, and
/// a doubled name would silently let the last one win. Comments are allowed; trailing commas are not.
/// A later issue that adds a section adds its record here in the same change.
/// </summary>
public static class SceneDataLoader
{
    public const string FileName = "scene.json";

    /// <summary>Scene data is a few kilobytes; anything this large is not ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    /// <summary>Reads and validates the file at <paramref name="path"/>; any fault is a <see cref="SceneDataException"/>.</summary>
    public static SceneData Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string json;
        try
        {
            json = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true)
                .GetString(RegularFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (FileNotFoundException e)
        {
            throw new SceneDataException(null, "the scene data file does not exist", path, e);
        }
        catch (FileTooLargeException e)
        {
            throw new SceneDataException(null, $"the file is larger than {MaxFileBytes} bytes", path, e);
        }
        catch (NotARegularFileException e)
        {
            throw new SceneDataException(null, "it is not a regular file", path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new SceneDataException(null, $"the file cannot be read ({e.Message})", path, e);
        }

        try
        {
            return Parse(json);
        }
        catch (SceneDataException e)
        {
            throw new SceneDataException(e.Field, e.Problem, path, e);
        }
    }

    /// <summary>Validates scene data given as text; any fault is a <see cref="SceneDataException"/>.</summary>
    public static SceneData Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Building the reader's metadata takes longer than parsing the text, so the typed read starts at once, beside
        // the parse and the shape check; what it read is used only once the check has passed.
        var typed = Task.Run(() => JsonSerializer.Deserialize(json, SceneDataJsonContext.Default.SceneDataJson));
        try
        {
            return Parse(json, typed);
        }
        finally
        {
            // A refused file's typed read is waited for too, so none of it outlives the call; its fault, if any, is
            // already reported by the parse or the check.
            try
            {
                typed.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
            }
        }
    }

    private static SceneData Parse(string json, Task<SceneDataJson?> typed)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, byte {e.BytePositionInLine + 1}" : "";
            throw new SceneDataException(null, $"not valid JSON{where}", inner: e);
        }

        using (document)
        {
            JsonShapeCheck.CheckObject(document.RootElement, SceneDataJsonContext.Default.SceneDataJson, "");
            SceneDataJson file;
            try
            {
                file = typed.GetAwaiter().GetResult()
                    ?? throw new SceneDataException(null, "the file must hold one JSON object");
            }
            catch (JsonException e)
            {
                // The shape check should have caught this; report the reader's path all the same.
                var field = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
                throw new SceneDataException(field, "cannot be read", inner: e);
            }

            return SceneDataValidator.Validate(file);
        }
    }
}
