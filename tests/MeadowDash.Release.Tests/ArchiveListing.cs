/*
 * Reads a release archive once, front to back, into a table of paths and modes plus the bytes of
 * chosen files. Read picks the format by the file's extension, treating anything but .zip as a
 * gzipped tar, and both branches fill the same two dictionaries.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace MeadowDash.Release.Tests;

/// <summary>The entries of a release archive (.tar.gz or .zip), with the contents of the ones asked for.</summary>
public sealed class ArchiveListing
{
    private ArchiveListing(Dictionary<string, UnixFileMode?> entries, Dictionary<string, byte[]> kept)
    {
        Entries = entries;
        Kept = kept;
    }

    /// <summary>Every file's path in the archive (folders end in '/'), with its mode where the format keeps one.</summary>
    public IReadOnlyDictionary<string, UnixFileMode?> Entries { get; }

    /// <summary>
    /// Holds only files the caller's filter accepted. A tar entry with no data stream is left out
    /// even if it was asked for.
    /// </summary>
    public IReadOnlyDictionary<string, byte[]> Kept { get; }

    public IEnumerable<string> Files => Entries.Keys.Where(k => !k.EndsWith('/'));

    public static ArchiveListing Read(string path, Func<string, bool> keep)
    {
        var entries = new Dictionary<string, UnixFileMode?>(StringComparer.Ordinal);
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries)
            {
                // Null stands for no mode, so callers must not ask a zip entry for its permission
                // bits.
                entries[e.FullName] = null;
                if (e.FullName.EndsWith('/') || !keep(e.FullName)) continue;
                using var s = e.Open();
                kept[e.FullName] = ReadAll(s);
            }
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                // Adds the slash a tar folder may lack, since Files tells folders from files by
                // that ending alone.
                var name = e.EntryType == TarEntryType.Directory && !e.Name.EndsWith('/') ? e.Name + "/" : e.Name;
                entries[name] = e.Mode;
                // Copied at once because the decompressed stream only runs forward.
                if (e.DataStream is not null && keep(name)) kept[name] = ReadAll(e.DataStream);
            }
        }
        return new ArchiveListing(entries, kept);
    }

    private static byte[] ReadAll(Stream s)
    {
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
