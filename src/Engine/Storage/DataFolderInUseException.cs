/*
 * Carries the folder and the locked file when a data folder is already taken. The public
 * constructor words the message for the lock file, ForStore for the progress file, and both end in
 * the private constructor.
 */
namespace MeadowDash.Engine;

/// <summary>Another game process (or another program) holds the data folder's lock or its saved progress.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, string lockPath, Exception? inner = null)
        : this(folder, lockPath,
            $"The data folder {folder} is in use by another MeadowDash process (lock file {lockPath}). " +
            "Close the other game, or start this one with another --data-dir.", inner)
    {
    }

    private DataFolderInUseException(string folder, string lockPath, string message, Exception? inner)
        : base(message, inner)
    {
        Folder = folder;
        LockPath = lockPath;
    }

    /// <summary>The progress file itself is locked by another connection.</summary>
    public static DataFolderInUseException ForStore(string progressFile, Exception? inner = null)
    {
        // GetDirectoryName returns null for a root path, and the path itself then serves as the
        // folder.
        var folder = System.IO.Path.GetDirectoryName(progressFile) ?? progressFile;
        return new DataFolderInUseException(folder, progressFile,
            $"The data folder {folder} is in use by another MeadowDash process or another program ({progressFile} is locked). " +
            "Close the other game, or start this one with another --data-dir.", inner);
    }

    public string Folder { get; }
    /// <summary>
    /// After ForStore this is the progress file's path, not that of meadowdash.lock.
    /// </summary>
    public string LockPath { get; }
}
