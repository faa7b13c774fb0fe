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

    /// <summary>True when a thin 64-bit Mach-O carries a code signature (Apple silicon runs nothing unsigned).</summary>
    public static bool MachOSigned(byte[] b)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != 0xFEEDFACF) return false;
        var commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == 0x1D) return true; // LC_CODE_SIGNATURE
            at += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        }
        return false;
    }
}
