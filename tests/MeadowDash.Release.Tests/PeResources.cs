/*
 * Walks the resource tree of a PE file and returns its leaves as a flat list. Read lets PEReader
 * find the resource directory, copies the section that holds it, and calls Entries once per level,
 * from type through name to language. The language is dropped, so one type and name can occur more
 * than once in All.
 */
using System.Reflection.PortableExecutable;

namespace MeadowDash.Release.Tests;

/// <summary>A Windows executable's subsystem and its Win32 resources (type, name, data), read from its bytes.</summary>
public sealed class PeResources
{
    public const int Icon = 3;
    public const int Version = 16;
    public const int GroupIcon = 14;
    public const int Manifest = 24;

    private PeResources(Subsystem subsystem, List<(int Type, int Name, byte[] Data)> resources)
    {
        Subsystem = subsystem;
        All = resources;
    }

    public Subsystem Subsystem { get; }

    public IReadOnlyList<(int Type, int Name, byte[] Data)> All { get; }

    public IEnumerable<(int Name, byte[] Data)> OfType(int type) => All.Where(r => r.Type == type).Select(r => (r.Name, r.Data));

    public static PeResources Read(byte[] exe)
    {
        using var pe = new PEReader(new MemoryStream(exe));
        var h = pe.PEHeaders;
        var dir = h.PEHeader!.ResourceTableDirectory;
        var list = new List<(int, int, byte[])>();
        if (dir.Size > 0)
        {
            // Single throws when no section, or more than one, covers the directory's address.
            var section = h.SectionHeaders.Single(s => dir.RelativeVirtualAddress >= s.VirtualAddress && dir.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
            var rsrc = exe.AsSpan(section.PointerToRawData, section.SizeOfRawData).ToArray();
            var start = dir.RelativeVirtualAddress - section.VirtualAddress;
            // With the section at 0x5000, address 0x5120 becomes index 0x120 into rsrc.
            int ToFile(int rva) => rva - section.VirtualAddress;
            // three levels: type, name, language
            foreach (var (type, typeDir) in Entries(rsrc, start, start))
                foreach (var (name, nameDir) in Entries(rsrc, start, typeDir))
                    foreach (var (_, leaf) in Entries(rsrc, start, nameDir))
                    {
                        // A leaf stores an image-relative address, unlike directory entries, whose
                        // offsets count from the resource root; only the leaf goes through ToFile.
                        var rva = BitConverter.ToInt32(rsrc, leaf);
                        var size = BitConverter.ToInt32(rsrc, leaf + 4);
                        list.Add((type, name, rsrc.AsSpan(ToFile(rva), size).ToArray()));
                    }
        }
        return new PeResources(h.PEHeader.Subsystem, list);
    }

    /// <summary>A resource directory's entries: their numeric id (-1 for a named one) and where they point, in the section.</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] rsrc, int root, int at)
    {
        // The 16-byte directory header ends with the two counts, and 8-byte entries follow, named
        // ones first.
        int named = BitConverter.ToUInt16(rsrc, at + 12), numbered = BitConverter.ToUInt16(rsrc, at + 14);
        for (var i = 0; i < named + numbered; i++)
        {
            var e = at + 16 + 8 * i;
            var id = BitConverter.ToUInt32(rsrc, e);
            var to = BitConverter.ToUInt32(rsrc, e + 4);
            // The top bit of the offset only marks a subdirectory, so it is masked off: 0x80000030
            // gives root + 0x30.
            yield return ((id & 0x80000000) != 0 ? -1 : (int)id, root + (int)(to & 0x7FFFFFFF));
        }
    }
}
