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

    private DataFolderLock(string folder, string path, FileStream stream)
    {
        Folder = folder;
        Path = path;
        _stream = stream;
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>Creates the folder as needed and takes its lock.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            throw new DataFolderInUseException(folder, path, e);
        }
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
        return new DataFolderLock(folder, path, stream);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
