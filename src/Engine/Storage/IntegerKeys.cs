using System.Globalization;

namespace MeadowDash.Engine;

/// <summary>
/// The keys a game keeps whole numbers under, each with the values it may hold: by name, or by a
/// prefix followed by decimal digits ("BuySkin" for "BuySkin0", "BuySkin12"). A store opened with
/// them sets aside a row that does not fit its key; other keys hold whatever was written.
/// </summary>
public sealed class IntegerKeys
{
    private readonly Dictionary<string, (int Min, int Max)> _keys;
    private readonly (string Prefix, int Min, int Max)[] _prefixes;

    /// <summary>No key is known: only the store's own types are checked.</summary>
    public static readonly IntegerKeys None = new([], []);

    public IntegerKeys(IEnumerable<(string Key, int Min, int Max)> keys, IEnumerable<(string Prefix, int Min, int Max)> prefixes)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(prefixes);
        _keys = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (var (key, min, max) in keys)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
            _keys[key] = (min, max);
        }
        _prefixes = [.. prefixes];
        foreach (var p in _prefixes) ArgumentOutOfRangeException.ThrowIfGreaterThan(p.Min, p.Max);
    }

    /// <summary>Whether <paramref name="key"/> holds a whole number, and from what to what.</summary>
    public bool TryGetRange(string key, out int min, out int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_keys.TryGetValue(key, out var r))
        {
            (min, max) = r;
            return true;
        }
        foreach (var (prefix, pmin, pmax) in _prefixes)
        {
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && AllDigits(key.AsSpan(prefix.Length)))
            {
                (min, max) = (pmin, pmax);
                return true;
            }
        }
        (min, max) = (0, 0);
        return false;
    }

    /// <summary>"from MIN to MAX", as errors word the range.</summary>
    public static string RangeText(int min, int max) =>
        string.Create(CultureInfo.InvariantCulture, $"from {min} to {max}");

    /// <summary>A whole number as it is kept in text: an optional minus and decimal digits, nothing else.</summary>
    public static bool TryParse(string text, out long value)
    {
        ArgumentNullException.ThrowIfNull(text);
        value = 0;
        var s = text.AsSpan();
        var body = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? s[1..] : s;
        return body.Length is > 0 and <= 19 && AllDigits(body)
            && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (var c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
