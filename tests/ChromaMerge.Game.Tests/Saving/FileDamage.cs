/*
 * Turns a few small numbers into a repeatable damage to a JSON document. ApplyAll hands the bytes
 * from one damage to the next, and Apply sends each either to the byte edits or to Restructure,
 * which parses the document, picks a node, changes it through its parent and writes it out again.
 * Where chooses the place, while Size and Value settle the details as each kind needs. A
 * structural damage that finds nothing to parse leaves the bytes alone.
 */
using System.Text.Json.Nodes;
using CsCheck;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// One damage to a stored document, at the byte level (a flipped bit, a cut, bytes put in or lost) or to its
/// structure and values (a node removed, replaced or repeated, a number moved). Positions wrap around the
/// document, so every generated damage lands somewhere and shrinks towards its start.
/// </summary>
internal sealed record FileDamage(FileDamage.Kind What, int Where, int Size, int Value)
{
    /// <summary>
    /// The order matters: Apply treats RemoveNode and everything after it as structural, so a new
    /// byte-level kind belongs before it.
    /// </summary>
    public enum Kind
    {
        FlipBit,
        SetByte,
        DeleteRange,
        InsertBytes,
        Truncate,
        DuplicateRange,
        RemoveNode,
        ReplaceNode,
        RepeatArrayItem,
        MoveNumber,
    }

    /// <summary>One to three damages applied in turn, the later ones to what the earlier left.</summary>
    public static readonly Gen<FileDamage[]> Gen = CsCheck.Gen.Select(
            CsCheck.Gen.Enum<Kind>(), CsCheck.Gen.Int[0, 1 << 20], CsCheck.Gen.Int[0, 64], CsCheck.Gen.Int[0, 255],
            static (what, where, size, value) => new FileDamage(what, where, size, value))
        .Array[1, 3];

    /// <summary>
    /// Apply does not write into the array it is given, so callers can reuse one good document for
    /// many cases.
    /// </summary>
    public static byte[] ApplyAll(byte[] document, FileDamage[] damages) =>
        damages.Aggregate(document, static (bytes, damage) => damage.Apply(bytes));

    // Values no writer of ours produces in that place: wrong types, extremes, empties, deep or long ones.
    private static readonly Func<JsonNode?>[] Replacements =
    [
        static () => null, static () => true, static () => false, static () => 0, static () => -1, static () => 1,
        static () => 0.5, static () => 1e308, static () => -1e308, static () => 2147483648L, static () => -2147483649L,
        static () => "", static () => "x", static () => "NaN", static () => new JsonObject(), static () => new JsonArray(),
        static () => JsonNode.Parse(new string('[', 40) + new string(']', 40)), static () => new JsonObject { ["x"] = 1 },
        static () => new string('a', 1000), static () => 1e39, static () => 1e-45,
    ];

    /// <summary>
    /// Covers the edges of narrower types: 1e39 is a finite double but lies beyond the range of
    /// float, and int.MaxValue is the last whole number an int can hold.
    /// </summary>
    private static readonly Func<double, double>[] Moves =
    [
        static x => x + 1, static x => x - 1, static x => -x, static x => x * 2, static x => x / 2, static x => x * 1e6,
        static _ => 0, static x => x + 0.5, static _ => int.MaxValue, static _ => int.MinValue, static _ => 1e39,
        static _ => -1e39, static x => x * 1e-6, static _ => long.MaxValue,
    ];

    public byte[] Apply(byte[] bytes)
    {
        if (What >= Kind.RemoveNode)
            return Restructure(bytes);
        // Guards the remainder below against division by zero. An earlier Truncate at position 0
        // can leave such an empty document.
        if (bytes.Length == 0)
            return What == Kind.InsertBytes ? [(byte)Value] : bytes;
        var at = Where % bytes.Length;
        // Covers at least one byte and stops at the end: Size 9 at position 95 of 100 gives 5, not
        // 10.
        var length = Math.Min(Size + 1, bytes.Length - at);
        var copy = bytes.ToArray();
        switch (What)
        {
            case Kind.FlipBit:
                // Value 11 leaves 3 as the remainder, so the mask is 8.
                copy[at] ^= (byte)(1 << (Value % 8));
                return copy;
            case Kind.SetByte:
                copy[at] = (byte)Value;
                return copy;
            case Kind.DeleteRange:
                return [.. bytes[..at], .. bytes[(at + length)..]];
            case Kind.InsertBytes:
                return [.. bytes[..at], .. Enumerable.Repeat((byte)Value, Size + 1), .. bytes[at..]];
            case Kind.Truncate:
                return bytes[..at];
            default:
                // DuplicateRange: the two slices overlap by length, so "abcdef" at 2 with length 2
                // becomes "abcdcdef".
                return [.. bytes[..(at + length)], .. bytes[at..]];
        }
    }

    private byte[] Restructure(byte[] bytes)
    {
        try
        {
            // A document that is just null parses to a null node and is returned as it came. The
            // edit stays inside the try because JsonObject reads its properties lazily, so a
            // repeated key may surface only during the walk.
            return JsonNode.Parse(bytes) is { } root ? Restructure(root) : bytes;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return bytes; // already broken at the byte level, or with a key twice
        }
    }

    private byte[] Restructure(JsonNode root)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
        var nodes = new List<JsonNode>();
        Walk(root, nodes);
        // The root is left out for removal and replacement, since it has no parent to change it
        // through.
        var candidates = What switch
        {
            Kind.RepeatArrayItem => nodes.Where(static n => n is JsonArray { Count: > 0 }).ToList(),
            Kind.MoveNumber => nodes.Where(static n => n is JsonValue v && v.TryGetValue<double>(out _)).ToList(),
            _ => nodes.Where(n => !ReferenceEquals(n, root)).ToList(),
        };
        if (candidates.Count == 0)
            return bytes;
        var node = candidates[Where % candidates.Count];
        switch (What)
        {
            case Kind.RemoveNode:
                Remove(node);
                break;
            case Kind.ReplaceNode:
                Replace(node, Replacements[Value % Replacements.Length]());
                break;
            case Kind.RepeatArrayItem:
                var array = node.AsArray();
                // Puts the copy in front of its source: Size 4 on [a, b, c] picks index 1 and
                // gives [a, b, b, c]. The clone is needed because a node cannot sit in two places.
                array.Insert(Size % array.Count, array[Size % array.Count]?.DeepClone());
                break;
            default:
                var moved = Moves[Value % Moves.Length](node.GetValue<double>());
                // Doubling 1e308 overflows to infinity, which JSON cannot express, so 0 is written
                // instead.
                Replace(node, double.IsFinite(moved) ? JsonValue.Create(moved) : JsonValue.Create(0));
                break;
        }

        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Lists parents before their children, in document order, so a smaller Where picks a node
    /// nearer the start. A JSON null is a null reference here and cannot be picked.
    /// </summary>
    private static void Walk(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        var children = node switch
        {
            JsonObject o => o.Select(static p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children)
        {
            if (child is not null)
                Walk(child, nodes);
        }
    }

    private static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case JsonArray a:
                a.RemoveAt(node.GetElementIndex());
                break;
        }
    }

    /// <summary>
    /// The new node must not have a parent yet, which is why Replacements holds functions that make
    /// a fresh one on each call.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }
}
