using System.Text.Json.Nodes;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Game.Tests.Content;

/// <summary>content/scene.json as the app ships it, and copies of it with one setting changed.</summary>
internal static class ShippedSceneFile
{
    /// <summary>As a value: the setting is taken out.</summary>
    public const string Remove = "<remove>";

    public static readonly string ShippedPath = System.IO.Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName);

    /// <summary>The file with <paramref name="section"/>.<paramref name="name"/> set to <paramref name="value"/> (JSON); an empty name removes the section.</summary>
    public static string Edited(string section, string name, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!.AsObject();
        if (name.Length == 0)
        {
            root.Remove(section);
            return root.ToJsonString();
        }

        var parent = root[section]!.AsObject();
        if (value == Remove)
            parent.Remove(name);
        else
            parent[name] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    /// <summary>The file with the value at <paramref name="path"/> ("spawner.shapes[2].cells") set to <paramref name="value"/> (JSON), or removed.</summary>
    public static string EditedAt(string path, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        var parts = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var parent = root;
        foreach (var part in parts[..^1])
            parent = part.StartsWith('[') ? parent[int.Parse(part[1..^1])]! : parent[part]!;
        var last = parts[^1];
        if (last.StartsWith('['))
            parent.AsArray()[int.Parse(last[1..^1])] = JsonNode.Parse(value);
        else if (value == Remove)
            parent.AsObject().Remove(last);
        else
            parent[last] = JsonNode.Parse(value);
        return root.ToJsonString();
    }
}
