/*
 * Computes a checksum one byte at a time from a 256-entry table built once; ReplayFile compares it
 * to find damaged files.
 */
namespace MeadowDash.Game;

/// <summary>CRC-32 (IEEE 802.3, as zip and PNG use it) of a byte span.</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        // An empty span gives 0, since the start value and this flip cancel.
        return c ^ 0xFFFFFFFFu;
    }
}
