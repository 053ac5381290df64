using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Versefold.Tests.Platform.Archives;

/// <summary>Builds .vfpack fixtures in memory, including broken and hostile ones.</summary>
internal sealed class PackBuilder
{
    private readonly List<(string Name, byte[] Bytes)> _entries = new();
    private readonly List<(string Name, string Entry)> _blueprints = new();
    private bool _manifest = true;

    public PackBuilder Entry(string name, string text) => Entry(name, Encoding.UTF8.GetBytes(text));

    public PackBuilder Entry(string name, byte[] bytes)
    {
        _entries.Add((name, bytes));
        return this;
    }

    /// <summary>A blueprint entry listed in the manifest under <paramref name="name"/>.</summary>
    public PackBuilder Blueprint(string name, string json, string? entry = null)
    {
        entry ??= $"blueprints/{name}.json";
        _blueprints.Add((name, entry));
        return Entry(entry, json);
    }

    /// <summary>Leaves the manifest out, or (with text) writes this one instead of the generated one.</summary>
    public PackBuilder Manifest(string? text)
    {
        _manifest = false;
        return text == null ? this : Entry("manifest.json", text);
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (_manifest)
                Add(zip, "manifest.json", Encoding.UTF8.GetBytes(ManifestJson()));
            foreach (var (name, bytes) in _entries)
                Add(zip, name, bytes);
        }
        return buffer.ToArray();
    }

    public string WriteTo(string folder, string fileName = "test.vfpack")
    {
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, ToBytes());
        return path;
    }

    private string ManifestJson() => JsonSerializer.Serialize(new
    {
        format = 1,
        name = "Test",
        blueprints = _blueprints.Select(b => new { name = b.Name, entry = b.Entry }),
    });

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        s.Write(bytes);
    }

    /// <summary>Rewrites the uncompressed size an entry's local and central headers declare.</summary>
    public static byte[] WithDeclaredSize(byte[] zip, string entry, uint size)
    {
        var patched = zip.ToArray();
        var name = Encoding.UTF8.GetBytes(entry);
        for (var i = 0; i + 46 < patched.Length; i++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(patched.AsSpan(i));
            var (nameAt, sizeAt) = signature switch
            {
                0x04034b50 => (30, 22), // local header
                0x02014b50 => (46, 24), // central directory
                _ => (0, 0),
            };
            if (nameAt > 0 && patched.AsSpan(i + nameAt).StartsWith(name))
                BinaryPrimitives.WriteUInt32LittleEndian(patched.AsSpan(i + sizeAt), size);
        }
        return patched;
    }

    /// <summary>Rewrites the entry count the end-of-directory record declares.</summary>
    public static byte[] WithDeclaredEntryCount(byte[] zip, ushort count)
    {
        var patched = zip.ToArray();
        var end = patched.Length - 22; // no archive comment
        Assert.Equal(0x06054b50u, BinaryPrimitives.ReadUInt32LittleEndian(patched.AsSpan(end)));
        BinaryPrimitives.WriteUInt16LittleEndian(patched.AsSpan(end + 8), count);
        BinaryPrimitives.WriteUInt16LittleEndian(patched.AsSpan(end + 10), count);
        return patched;
    }

    /// <summary>The first bytes of a PNG declaring this size; enough for a header check, not for decoding.</summary>
    public static byte[] PngHeader(uint width, uint height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>A JPEG start: SOI, an APP0 segment, then a baseline frame header declaring this size.</summary>
    public static byte[] JpegHeader(ushort width, ushort height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange(new byte[9]);
        b.AddRange([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3]);
        b.AddRange(new byte[9]);
        return [.. b];
    }
}
