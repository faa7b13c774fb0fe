namespace MeadowDash.Engine;

/// <summary>Why the saved progress cannot be written right now. Each of these can pass; none is damage.</summary>
public enum StoreProblem
{
    None,
    DiskFull,
    ReadOnlyFile,
    ReadOnlyFolder,
    NoPermission,
    Locked,
    DiskError,
}
