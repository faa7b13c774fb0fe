using System.Globalization;
using System.Text;

namespace MeadowDash.Engine;

/// <summary>
/// One game process per data folder: an exclusive lock on "meadowdash.lock" in the folder, held
/// until disposed. The operating system drops it when the process dies, so a crash never leaves
/// the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "meadowdash.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, string path, FileStream? stream)
    {
        Folder = folder;
        Path = path;
        _stream = stream;
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>Creates the folder as needed and takes its lock.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    /// <remarks>
    /// In a read-only folder (or with a lock file this user may not write) the lock is taken on
    /// the file opened for reading, or not at all when there is none: nothing can be saved there
    /// anyway, the store says so, and its own lock on the progress file still keeps a second game out.
    /// </remarks>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream? stream;
        try
        {
            // unbuffered: an id the disk refused is not written again at dispose
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, path, e);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException
                                      && e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            stream = LockForReading(folder, path);
        }
        if (stream is { CanWrite: true })
        {
            try
            {
                // The holder's process id, for whoever looks at the file.
                var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // the lock is what counts; a full disk may refuse the id
            }
        }
        return new DataFolderLock(folder, path, stream);
    }

    /// <summary>True when the lock file is really locked (the file may still be missing when the folder is read-only).</summary>
    public bool IsHeld => _stream is not null;

    private static FileStream? LockForReading(string folder, string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, path, e);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return null;
        }
    }

    // How the runtime reports a lock held by another handle: the errno of flock (EWOULDBLOCK: 11 on
    // Linux, 35 on macOS), or a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // closing only lets the lock go; nothing of the game's is in this file
        }
    }
}
