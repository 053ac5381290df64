/*
 * Finds the end record by scanning the file's tail backwards, then compares its entry count and
 * directory size with the archive limits. Check drives Read, which turns to ReadZip64 only when a
 * field holds its overflow marker. The stream must be seekable, and Check rewinds it on success
 * for the next reader.
 */
using System.Buffers.Binary;

namespace Versefold.Platform.Archives;

/// <summary>
/// The zip's end-of-directory record (and its zip64 form), read before the zip library reads the
/// directory, so that an archive claiming millions of entries or a huge directory is refused
/// before any of it is loaded into memory.
/// </summary>
internal static class ZipEndRecord
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const int EndSize = 22;
    private const int MaxCommentLength = 0xFFFF;

    /// <summary>Directory bytes allowed per entry besides its name: the fixed header and room for extras and a comment.</summary>
    private const long DirectoryBytesPerEntry = 46 + 1024;

    public static void Check(Stream zip, ArchiveLimits limits)
    {
        var (entries, directoryBytes) = Read(zip) ?? throw new ArchiveException("not a zip archive, or a truncated one: no end-of-directory record");
        if (entries > (ulong)limits.MaxEntries)
            throw new ArchiveException($"the zip declares {entries} entries; at most {limits.MaxEntries} are read");
        // The long constant makes this 64-bit arithmetic. With 1000 entries and 200-character
        // names the cap is 1000 * (1070 + 200) = 1,270,000 bytes.
        if (directoryBytes > (ulong)(limits.MaxEntries * (DirectoryBytesPerEntry + limits.MaxEntryNameLength)))
            throw new ArchiveException($"the zip declares a directory of {directoryBytes} bytes, too large for {limits.MaxEntries} entries");
        zip.Position = 0;
    }

    private static (ulong Entries, ulong DirectoryBytes)? Read(Stream zip)
    {
        // A trailing comment holds at most 65535 bytes, so the record starts within the last
        // 65557; a shorter file is read whole.
        var tailLength = (int)Math.Min(zip.Length, EndSize + MaxCommentLength);
        var tail = new byte[tailLength];
        zip.Position = zip.Length - tailLength;
        zip.ReadExactly(tail);
        // Starts where a full 22-byte record still fits, keeping the field reads in bounds. Under
        // 22 bytes the loop never runs and null is returned.
        for (var at = tailLength - EndSize; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at)) != EndSignature)
                continue;
            ulong entries = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(at + 10));
            ulong size = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at + 12));
            // These maximum values mean the real numbers are in the zip64 record. Without a
            // locator they stand as literal values.
            if (entries == 0xFFFF || size == 0xFFFFFFFF)
                return ReadZip64(zip, zip.Length - tailLength + at) ?? (entries, size);
            return (entries, size);
        }
        return null;
    }

    /// <summary>
    /// Null means no locator sits just before the end record; once one is found, a bad offset or
    /// signature throws instead.
    /// </summary>
    private static (ulong, ulong)? ReadZip64(Stream zip, long endAt)
    {
        if (endAt < 20)
            return null;
        var locator = new byte[20];
        zip.Position = endAt - 20;
        zip.ReadExactly(locator);
        if (BinaryPrimitives.ReadUInt32LittleEndian(locator) != Zip64LocatorSignature)
            return null;
        var recordAt = BinaryPrimitives.ReadUInt64LittleEndian(locator.AsSpan(8));
        if (recordAt > (ulong)(zip.Length - 56))
            throw new ArchiveException("the zip64 end record lies outside the file");
        var record = new byte[56];
        zip.Position = (long)recordAt;
        zip.ReadExactly(record);
        if (BinaryPrimitives.ReadUInt32LittleEndian(record) != Zip64EndSignature)
            throw new ArchiveException("the zip64 end record is damaged");
        return (BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(32)), BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(40)));
    }
}
