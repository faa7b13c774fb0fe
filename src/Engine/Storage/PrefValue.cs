namespace MeadowDash.Engine;

/// <summary>One stored value: an integer, or a string when <see cref="Text"/> is set.</summary>
internal readonly record struct PrefValue(int Int, string? Text)
{
    /// <summary>The integer; a string holding a whole number that fits reads as that number, any other as <paramref name="otherwise"/>.</summary>
    public int AsInt(int otherwise) =>
        Text is null ? Int
        : IntegerKeys.TryParse(Text, out var n) && n is >= int.MinValue and <= int.MaxValue ? (int)n
        : otherwise;
}
