namespace MeadowDash.Engine;

/// <summary>Another game process holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, string lockPath, Exception? inner = null)
        : base($"The data folder {folder} is in use by another MeadowDash process (lock file {lockPath}). " +
               "Close the other game, or start this one with another --data-dir.", inner)
    {
        Folder = folder;
        LockPath = lockPath;
    }

    public string Folder { get; }
    public string LockPath { get; }
}
