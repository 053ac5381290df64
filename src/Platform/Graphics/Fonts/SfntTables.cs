/*
 * Parses the big-endian table directory that starts a font: a 12-byte header, then one 16-byte
 * record per table. Read turns the records into a tag lookup that Find and Require answer from,
 * while ExtractMember walks the same records to copy one collection member's tables into a new
 * array. CollectionCount and ExtractMember do not look at the signature themselves, so
 * IsCollection has to be asked first.
 */
using System.Buffers.Binary;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// The table directory of a font file, and the extraction of one member of a font collection
/// into a file of its own (the rasteriser reads single fonts only).
/// </summary>
internal sealed class SfntTables
{
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);

    private SfntTables() { }

    public static bool IsCollection(byte[] data) => data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("ttcf"u8);

    /// <summary>
    /// The minimum is taken on the unsigned value, so a huge count becomes 64 before the cast and
    /// cannot turn negative.
    /// </summary>
    public static int CollectionCount(byte[] data) => (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)), 64);

    /// <summary>
    /// Only the directory is found relative to start; the table offsets in it count from the
    /// beginning of data, so Find's results index data directly.
    /// </summary>
    public static SfntTables Read(byte[] data, int start = 0)
    {
        var tables = new SfntTables();
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        for (var i = 0; i < count; i++)
        {
            var record = start + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            // Values of 2^31 or more turned negative in the casts above, and the sum is taken as
            // long so it cannot wrap past the length check.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException($"font table '{tag}' lies outside the file");
            // A repeated tag replaces the earlier one.
            tables._tables[tag] = (offset, length);
        }
        return tables;
    }

    public int? Find(string tag) => _tables.TryGetValue(tag, out var t) ? t.Offset : null;

    public int Require(string tag) => Find(tag) ?? throw new InvalidDataException($"the font has no '{tag}' table");

    /// <summary>Member <paramref name="index"/> of a collection as a standalone font file.</summary>
    public static byte[] ExtractMember(byte[] collection, int index)
    {
        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(12 + index * 4));
        var count = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(start + 4));
        var records = new List<(int Record, int Offset, int Length)>();
        for (var i = 0; i < count; i++)
        {
            var record = start + 12 + i * 16;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(record + 12));
            if (offset < 0 || length < 0 || (long)offset + length > collection.Length)
                throw new InvalidDataException("a collection table lies outside the file");
            records.Add((record, offset, length));
        }
        var headerSize = 12 + count * 16;
        // Each length is rounded up to a multiple of 4, so 5 takes 8 bytes and 8 stays 8.
        var total = headerSize + records.Sum(r => (r.Length + 3) & ~3);
        var output = new byte[total];
        collection.AsSpan(start, 12).CopyTo(output);
        var at = headerSize;
        for (var i = 0; i < records.Count; i++)
        {
            var (record, offset, length) = records[i];
            var outRecord = 12 + i * 16;
            collection.AsSpan(record, 16).CopyTo(output.AsSpan(outRecord));
            // Tag, checksum and length stay as copied; only the offset changes, to the table's
            // place in the new file.
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRecord + 8), (uint)at);
            collection.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            // Must round as total did; the skipped bytes stay zero as padding.
            at += (length + 3) & ~3;
        }
        return output;
    }
}
