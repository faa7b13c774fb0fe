namespace MeadowDash.Game;

/// <summary>A track file that cannot be used: names the file, the field and what is wrong.</summary>
public sealed class TrackDataException : Exception
{
    public TrackDataException(string file, string? field, string problem, Exception? inner = null)
        : base(field is null ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>The field's path inside the file (e.g. "coins[4].x"), or null for the whole file.</summary>
    public string? Field { get; }

    public string Problem { get; }
}
