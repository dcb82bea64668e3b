using System.Text;

namespace ChromaMerge.Stats.Reports;

/// <summary>
/// Reads a raw query string strictly: every escape must be well formed and every value valid UTF-8 without
/// control characters, and no key may repeat. The framework's own reader replaces bad bytes silently, which
/// would let a damaged report through as a different one.
/// </summary>
public static class StrictQuery
{
    public const int MaxPairs = 32;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The pairs of <paramref name="query"/> (with or without its leading "?"), or null with the reason.</summary>
    public static Dictionary<string, string>? Parse(string? query, out string problem)
    {
        problem = "";
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = query ?? "";
        if (text.StartsWith('?'))
            text = text[1..];
        foreach (var part in text.Split('&'))
        {
            if (part.Length == 0)
                continue;
            var equals = part.IndexOf('=');
            if (equals <= 0)
            {
                problem = "malformed query: every part must be key=value";
                return null;
            }

            if (!TryDecode(part.AsSpan(0, equals), out var key) || !TryDecode(part.AsSpan(equals + 1), out var value))
            {
                problem = "malformed query: bad percent-escape or invalid UTF-8";
                return null;
            }

            if (key.Length == 0)
            {
                problem = "malformed query: empty key";
                return null;
            }

            if (pairs.Count == MaxPairs)
            {
                problem = "too many query parameters";
                return null;
            }

            if (!pairs.TryAdd(key, value))
            {
                problem = "repeated query key";
                return null;
            }
        }

        return pairs;
    }

    private static bool TryDecode(ReadOnlySpan<char> encoded, out string decoded)
    {
        decoded = "";
        var bytes = new byte[encoded.Length];
        var count = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var c = encoded[i];
            if (c == '%')
            {
                if (i + 2 >= encoded.Length || !IsHex(encoded[i + 1]) || !IsHex(encoded[i + 2]))
                    return false;
                bytes[count++] = (byte)(HexValue(encoded[i + 1]) * 16 + HexValue(encoded[i + 2]));
                i += 2;
            }
            else if (c == '+')
                bytes[count++] = (byte)' ';
            else if (c < 0x80)
                bytes[count++] = (byte)c;
            else
                return false; // a raw non-ASCII character never reaches a query string intact
        }

        try
        {
            decoded = Utf8.GetString(bytes, 0, count);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }

        foreach (var ch in decoded)
        {
            if (char.IsControl(ch))
                return false;
        }

        return true;
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
