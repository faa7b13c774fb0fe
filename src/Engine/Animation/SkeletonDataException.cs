namespace MeadowDash.Engine;

/// <summary>A rig file that cannot be used: names the file, the field and the problem.</summary>
public sealed class SkeletonDataException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    /// <summary>The file's name as shown in the message.</summary>
    public string File { get; } = file;

    /// <summary>Where in the file, e.g. "bones[2].parent" or "animations.2-run".</summary>
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
