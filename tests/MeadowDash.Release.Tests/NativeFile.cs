using System.Buffers.Binary;

namespace MeadowDash.Release.Tests;

/// <summary>What machine a native file is built for, read from its header.</summary>
public static class NativeFile
{
    /// <summary>"linux-x64", "win-x64", "osx-arm64" (a universal Mach-O counts for each of its parts), or what else it is.</summary>
    public static IReadOnlyList<string> Targets(byte[] b)
    {
        if (b.Length > 20 && b[0] == 0x7F && b[1] == (byte)'E' && b[2] == (byte)'L' && b[3] == (byte)'F')
            return [BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) == 0x3E ? "linux-x64" : "linux-other"];
        if (b.Length > 0x40 && b[0] == (byte)'M' && b[1] == (byte)'Z')
        {
            var pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
            if (pe > 0 && pe + 6 < b.Length && b[pe] == (byte)'P' && b[pe + 1] == (byte)'E')
                return [BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4)) == 0x8664 ? "win-x64" : "win-other"];
        }
        if (b.Length > 32 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return [MachO(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)))];
        if (b.Length > 8 && BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE)
        {
            var n = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4));
            var list = new List<string>();
            for (var i = 0; i < n && 8 + i * 20 + 4 <= b.Length; i++) list.Add(MachO(BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(8 + i * 20))));
            return list;
        }
        return ["unknown"];
    }

    private static string MachO(int cpu) => cpu switch
    {
        0x0100000C => "osx-arm64",
        0x01000007 => "osx-x64",
        _ => "osx-other",
    };

    /// <summary>True when the file's Apple silicon code (a thin Mach-O, or that part of a universal one) carries a code signature (Apple silicon runs nothing unsigned).</summary>
    public static bool MachOSigned(byte[] b) => Arm64Slice(b) is { } at && LoadCommands(b, at).Any(c => c.Cmd == 0x1D); // LC_CODE_SIGNATURE

    /// <summary>
    /// The oldest macOS the file's Apple silicon code runs on, from its LC_BUILD_VERSION (or the older
    /// LC_VERSION_MIN_MACOSX); null for a file that is no such Mach-O or names none.
    /// </summary>
    public static Version? MachOMinimumMacOS(byte[] b)
    {
        if (Arm64Slice(b) is not { } at) return null;
        Version? min = null;
        foreach (var (cmd, offset) in LoadCommands(b, at))
        {
            uint encoded;
            if (cmd == 0x32 && BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(offset + 8)) == 1) encoded = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(offset + 12)); // LC_BUILD_VERSION, PLATFORM_MACOS
            else if (cmd == 0x24) encoded = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(offset + 8)); // LC_VERSION_MIN_MACOSX
            else continue;
            var v = new Version((int)(encoded >> 16), (int)((encoded >> 8) & 0xFF)); // xxxx.yy.zz in nibbles
            if (min is null || v > min) min = v;
        }
        return min;
    }

    /// <summary>The offset of the 64-bit Apple silicon Mach-O in the file: 0 for a thin one, its slice in a universal one.</summary>
    private static int? Arm64Slice(byte[] b)
    {
        if (b.Length > 32 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)) == 0x0100000C ? 0 : null;
        if (b.Length <= 8 || BinaryPrimitives.ReadUInt32BigEndian(b) != 0xCAFEBABE) return null;
        var n = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4));
        for (var i = 0; i < n && 8 + i * 20 + 20 <= b.Length; i++)
        {
            var arch = b.AsSpan(8 + i * 20);
            var offset = BinaryPrimitives.ReadInt32BigEndian(arch[8..]);
            if (BinaryPrimitives.ReadInt32BigEndian(arch) == 0x0100000C && offset > 0 && offset + 32 < b.Length
                && BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(offset)) == 0xFEEDFACF)
                return offset;
        }
        return null;
    }

    private static List<(uint Cmd, int Offset)> LoadCommands(byte[] b, int macho)
    {
        var list = new List<(uint, int)>();
        var commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(macho + 16));
        var at = macho + 32;
        for (var i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            list.Add((BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)), at));
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (size < 8) break;
            at += size;
        }
        return list;
    }

    /// <summary>
    /// The highest GLIBC_x.y symbol version a 64-bit ELF file needs, read from its version needs
    /// (the .gnu.version_r section); null for a file that is no ELF or needs none.
    /// </summary>
    public static Version? GlibcNeeded(byte[] b)
    {
        if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2) return null;
        var shoff = (int)BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(0x28));
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3A));
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3C));
        Version? max = null;
        for (var i = 0; i < shnum; i++)
        {
            var sh = b.AsSpan(shoff + i * shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 0x6FFFFFFE) continue; // SHT_GNU_verneed
            var at = (int)BinaryPrimitives.ReadInt64LittleEndian(sh[24..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(sh[44..]);
            var link = BinaryPrimitives.ReadInt32LittleEndian(sh[40..]);
            var strings = (int)BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(shoff + link * shentsize + 24));
            for (var n = 0; n < count; n++)
            {
                var aux = at + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 8));
                for (var k = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 2)); k > 0; k--)
                {
                    var name = CString(b, strings + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(aux + 8)));
                    if (name.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(name[6..], out var v) && (max is null || v > max)) max = v;
                    aux += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(aux + 12));
                }
                at += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
            }
        }
        return max;
    }

    /// <summary>The Windows version a PE file asks for (its subsystem version); null for a file that is no PE.</summary>
    public static Version? PeSubsystemVersion(byte[] b)
    {
        if (b.Length <= 0x40 || b[0] != (byte)'M' || b[1] != (byte)'Z') return null;
        var pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        if (pe <= 0 || pe + 24 + 52 > b.Length || b[pe] != (byte)'P' || b[pe + 1] != (byte)'E') return null;
        var optional = pe + 24;
        return new Version(BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional + 48)), BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional + 50)));
    }

    private static string CString(byte[] b, int at)
    {
        var end = Array.IndexOf(b, (byte)0, at);
        return System.Text.Encoding.ASCII.GetString(b, at, (end < 0 ? b.Length : end) - at);
    }
}
