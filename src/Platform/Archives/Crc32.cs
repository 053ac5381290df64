using System.Buffers.Binary;

namespace Versefold.Platform.Archives;

/// <summary>
/// The zip checksum (CRC-32, polynomial 0xEDB88320), to tell a damaged or resized entry.
/// Eight table lookups per eight bytes ("slicing by 8") keep it near the speed of inflating.
/// </summary>
internal static class Crc32
{
    private static readonly uint[][] Tables = BuildTables();

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        var t = Tables;
        var crc = 0xFFFFFFFFu;
        while (bytes.Length >= 8)
        {
            var lo = BinaryPrimitives.ReadUInt32LittleEndian(bytes) ^ crc;
            var hi = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
            crc = t[7][lo & 0xFF] ^ t[6][(lo >> 8) & 0xFF] ^ t[5][(lo >> 16) & 0xFF] ^ t[4][lo >> 24]
                ^ t[3][hi & 0xFF] ^ t[2][(hi >> 8) & 0xFF] ^ t[1][(hi >> 16) & 0xFF] ^ t[0][hi >> 24];
            bytes = bytes[8..];
        }
        foreach (var b in bytes)
            crc = t[0][(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[][] BuildTables()
    {
        var tables = new uint[8][];
        for (var k = 0; k < 8; k++)
            tables[k] = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var bit = 0; bit < 8; bit++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            tables[0][i] = c;
        }
        for (var i = 0; i < 256; i++)
            for (var k = 1; k < 8; k++)
                tables[k][i] = (tables[k - 1][i] >> 8) ^ tables[0][tables[k - 1][i] & 0xFF];
        return tables;
    }
}
