using System.IO.Compression;
using System.Text;

namespace Versefold.Platform.Archives;

/// <summary>
/// The zip underneath an archive: opened read-only, its directory checked once (names, count,
/// declared sizes), its entries read whole into memory with each read held to the size the entry
/// declares. Nothing is ever extracted; reads are serialised because a zip stream is not shareable.
/// </summary>
internal sealed class ArchiveFile : IDisposable
{
    private readonly object _gate = new();
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private bool _closed;

    private ArchiveFile(ZipArchive zip, ArchiveLimits limits)
    {
        _zip = zip;
        Limits = limits;
    }

    public ArchiveLimits Limits { get; }
    public IEnumerable<string> EntryNames => _entries.Keys;

    public static ArchiveFile Open(string path, ArchiveLimits limits)
    {
        FileStream stream;
        try
        {
            stream = Storage.RegularFile.OpenRead(path, limits.MaxArchiveBytes, 4096, FileOptions.RandomAccess);
        }
        catch (FileNotFoundException)
        {
            throw new ArchiveException("the file does not exist");
        }
        catch (Storage.FileRefusedException e)
        {
            throw new ArchiveException("the archive " + e.Why["it ".Length..]);
        }
        ZipArchive zip;
        try
        {
            ZipEndRecord.Check(stream, limits);
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Encoding.UTF8);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            stream.Dispose();
            throw new ArchiveException($"not a zip archive, or a truncated one: {e.Message}", e);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        var file = new ArchiveFile(zip, limits);
        try
        {
            file.CheckDirectory();
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Refuses the whole archive on any unsafe name, a duplicate, or declared sizes past the caps.</summary>
    private void CheckDirectory()
    {
        long total = 0;
        IReadOnlyCollection<ZipArchiveEntry> entries;
        try
        {
            entries = _zip.Entries;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new ArchiveException($"the zip directory is damaged: {e.Message}", e);
        }
        if (entries.Count > Limits.MaxEntries)
            throw new ArchiveException($"{entries.Count} entries; at most {Limits.MaxEntries} are read");
        foreach (var entry in entries)
        {
            var name = entry.FullName;
            if (Archives.EntryNames.Problem(name, Limits.MaxEntryNameLength) is { } problem)
                throw new ArchiveException($"unsafe entry name '{Printable(name)}': {problem}");
            if (Archives.EntryNames.IsFolder(name))
                continue;
            if (!_entries.TryAdd(name, entry))
                throw new ArchiveException($"entry '{name}' appears twice");
            if (entry.Length > Limits.MaxEntryBytes)
                throw new ArchiveException($"entry '{name}' declares {entry.Length} bytes; at most {Limits.MaxEntryBytes} are read");
            total += entry.Length;
            if (total > Limits.MaxTotalBytes)
                throw new ArchiveException($"the entries declare more than {Limits.MaxTotalBytes} bytes together");
        }
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>The whole entry, at most <paramref name="cap"/> bytes and exactly as many as it declares.</summary>
    public byte[] Read(string name, long cap)
    {
        lock (_gate)
        {
            if (_closed)
                throw new ArchiveException("the archive is closed");
            if (!_entries.TryGetValue(name, out var entry))
                throw new ArchiveException($"no entry '{Printable(name)}'");
            if (entry.Length > cap)
                throw new ArchiveException($"entry '{name}' declares {entry.Length} bytes; at most {cap} are read");
            try
            {
                return ReadExactly(entry);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
            {
                throw new ArchiveException($"entry '{name}' cannot be read: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Reads no more than the declared size, and a byte more is an error, whatever the decompressor
    /// would go on to produce; the checksum then tells an entry whose header lies about its size.
    /// </summary>
    private static byte[] ReadExactly(ZipArchiveEntry entry)
    {
        var buffer = new byte[entry.Length];
        using var stream = entry.Open();
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0)
                throw new ArchiveException($"entry '{entry.FullName}' is truncated: {filled} of {buffer.Length} bytes");
            filled += n;
        }
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0)
            throw new ArchiveException($"entry '{entry.FullName}' holds more than the {buffer.Length} bytes it declares");
        if (Crc32.Of(buffer) != entry.Crc32)
            throw new ArchiveException($"entry '{entry.FullName}' does not match its checksum: damaged, or its size is not what it declares");
        return buffer;
    }

    private static string Printable(string name) =>
        new(name.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed)
                return;
            _closed = true;
            _zip.Dispose();
        }
    }
}
