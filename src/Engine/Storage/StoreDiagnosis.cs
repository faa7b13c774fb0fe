using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Engine;

/// <summary>
/// Turns a failure to read or write the progress file into what is wrong in plain words, by the
/// SQLite code and a look at the file system. Nothing here opens the file itself: closing any
/// descriptor of it would drop the locks SQLite holds on it.
/// </summary>
internal static class StoreDiagnosis
{
    /// <summary>Below this much free space a failing write is taken for a full disk.</summary>
    public const long LowSpaceBytes = 64 * 1024;

    public const int Busy = 5, Locked = 6, ReadOnly = 8, Corrupt = 11, Full = 13, CantOpen = 14, NotADatabase = 26;
    public const int ReadOnlyDirectory = ReadOnly | (6 << 8);

    public static int PrimaryCode(Exception e) => e is SqliteException s ? s.SqliteErrorCode & 0xff : 0;

    /// <summary>SQLite itself says the file is not a database or is corrupt.</summary>
    public static bool IsDamage(Exception e) => PrimaryCode(e) is Corrupt or NotADatabase;

    /// <summary>Another connection holds the file.</summary>
    public static bool IsBusy(Exception e) => PrimaryCode(e) is Busy or Locked;

    public static StoreHealth Diagnose(string path, Exception e)
    {
        var folder = System.IO.Path.GetDirectoryName(path) ?? ".";
        var code = PrimaryCode(e);
        var extended = e is SqliteException s ? s.SqliteExtendedErrorCode : 0;
        var detail = e.Message;
        StoreHealth Make(StoreProblem p, string where, string reason) => new(p, where, reason, detail, 0);

        if (code is Busy or Locked) return Make(StoreProblem.Locked, path, "Another program has the file locked");
        if (code == Full || FreeSpace(folder) < LowSpaceBytes) return Make(StoreProblem.DiskFull, path, "The disk is full");
        if (extended == ReadOnlyDirectory || (Directory.Exists(folder) && !CanWrite(folder)))
            return Make(StoreProblem.ReadOnlyFolder, folder, "The data folder is read-only");
        if (File.Exists(path))
        {
            var readable = CanRead(path);
            var writable = CanWrite(path);
            // Writable by its owner but not by us: someone else's file (left by a run with sudo).
            if ((!readable || !writable) && OwnerMayWrite(path))
                return Make(StoreProblem.NoPermission, path, readable
                    ? "The file belongs to another user"
                    : "The file belongs to another user and cannot be read");
            if (!readable) return Make(StoreProblem.NoPermission, path, "The file cannot be read (no permission)");
            if (!writable) return Make(StoreProblem.ReadOnlyFile, path, "The file is read-only");
        }
        if (code == ReadOnly) return Make(StoreProblem.ReadOnlyFile, path, "The file is read-only");
        if (e is UnauthorizedAccessException) return Make(StoreProblem.NoPermission, path, "No permission to use the file");
        return Make(StoreProblem.DiskError, path, "The disk reports an error");
    }

    private static long FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    private const int ReadOk = 4, WriteOk = 2;

    public static bool CanWrite(string path) => Access(path, WriteOk);

    public static bool CanRead(string path) => Access(path, ReadOk);

    private static bool Access(string path, int mode)
    {
        if (OperatingSystem.IsWindows())
        {
            if (mode == ReadOk) return true;
            try
            {
                return File.Exists(path) ? (File.GetAttributes(path) & FileAttributes.ReadOnly) == 0 : Directory.Exists(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return Native.access(path, mode) == 0;
    }

    private static bool OwnerMayWrite(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static class Native
    {
        // access(2) answers for this process's user without opening the file.
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int access(string path, int mode);
    }
}
