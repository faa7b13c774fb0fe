namespace MeadowDash.Engine;

/// <summary>
/// Whether the store is saving. <see cref="Version"/> changes whenever the problem does, so a
/// screen can poll it every frame and rebuild its text only on a change.
/// </summary>
/// <param name="Problem">What is wrong, or <see cref="StoreProblem.None"/>.</param>
/// <param name="Where">The file or folder it is about.</param>
/// <param name="Reason">What is wrong in plain words ("The disk is full").</param>
/// <param name="Detail">The error as the system reported it, for the log.</param>
/// <param name="Version">Counts the changes of problem.</param>
public readonly record struct StoreHealth(StoreProblem Problem, string Where, string Reason, string Detail, int Version)
{
    public static StoreHealth Ok { get; } = new(StoreProblem.None, "", "", "", 0);

    public bool IsOk => Problem == StoreProblem.None;

    /// <summary>The reason and the place in one line: "The disk is full: /home/ann/.local/share/MeadowDash/progress.db".</summary>
    public string Describe() => IsOk ? "" : $"{Reason}: {Where}";
}
