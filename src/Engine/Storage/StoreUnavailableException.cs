namespace MeadowDash.Engine;

/// <summary>The saved progress can be neither read nor written now; the file was left as it is.</summary>
public sealed class StoreUnavailableException : IOException
{
    public StoreUnavailableException(string message, StoreProblem problem, string path, Exception? inner = null)
        : base(message, inner)
    {
        Problem = problem;
        Path = path;
    }

    public StoreProblem Problem { get; }
    public string Path { get; }
}
