namespace MeadowDash.Game;

/// <summary>
/// What a player name may be: 1 to <see cref="MaxLength"/> characters once the spaces at its ends
/// are dropped, made of letters (the ones the game's font draws), digits, single spaces and
/// - _ . ' only.
/// </summary>
public static class PlayerNameRules
{
    public const int MaxLength = 16;

    public const string EmptyMessage = "Type a name first";
    public const string TooLongMessage = "A name has at most 16 characters";
    public const string BadCharacterMessage = "Use letters, digits, spaces and - _ . ' only";
    public const string DoubleSpaceMessage = "One space between words";

    /// <summary>A character a name may hold.</summary>
    public static bool Allowed(char c) =>
        c == ' ' || char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '\''
        || c is >= '\u00C0' and <= '\u00FF' && char.IsLetter(c);

    /// <summary>The name to keep (the ends trimmed), or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Check(string? typed, out string problem)
    {
        var name = (typed ?? "").Trim();
        problem = "";
        if (name.Length == 0) problem = EmptyMessage;
        else if (name.Length > MaxLength) problem = TooLongMessage;
        else if (name.Any(c => !Allowed(c))) problem = BadCharacterMessage;
        else if (name.Contains("  ", StringComparison.Ordinal)) problem = DoubleSpaceMessage;
        return problem.Length == 0 ? name : null;
    }
}
