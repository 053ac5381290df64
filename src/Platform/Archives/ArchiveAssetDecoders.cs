using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Versefold.Platform.Archives;

/// <summary>
/// How an archive entry becomes an asset of the type a blueprint field declares. Each area of the
/// platform registers the types it owns (textures, sprites, fonts, animator controllers) once at
/// start; text, bytes and JSON are built in. A field whose type has no decoder is a load error.
/// </summary>
/// <remarks>
/// A decoder is found for the exact type, else the first registered type assignable to it. It runs
/// on the frame thread, may throw (the load then fails with its message), and may return an
/// <see cref="IDisposable"/>, which the archive disposes when it closes.
/// </remarks>
public static class ArchiveAssetDecoders
{
    private static readonly object Gate = new();
    private static readonly List<(Type Type, Func<ArchiveAsset, object> Decode)> Decoders = new();

    static ArchiveAssetDecoders()
    {
        Register(a => Utf8(a.Bytes.Span));
        Register(a => Owned(a.Bytes));
        Register(a => (ReadOnlyMemory<byte>)Owned(a.Bytes));
        Register(a => ParseJson(a));
    }

    public static void Register<T>(Func<ArchiveAsset, T> decode) where T : notnull
    {
        lock (Gate)
        {
            Decoders.RemoveAll(d => d.Type == typeof(T));
            Decoders.Add((typeof(T), a => decode(a)));
        }
    }

    /// <summary>Registers a decoder that needs only the bytes and the entry name.</summary>
    public static void Register<T>(Func<ReadOnlyMemory<byte>, string, T> decode) where T : notnull =>
        Register(a => decode(a.Bytes, a.Name));

    public static bool CanDecode(Type type) => Find(type) != null;

    internal static Func<ArchiveAsset, object>? Find(Type type)
    {
        lock (Gate)
        {
            foreach (var d in Decoders)
                if (d.Type == type)
                    return d.Decode;
            foreach (var d in Decoders)
                if (type.IsAssignableFrom(d.Type))
                    return d.Decode;
            return null;
        }
    }

    /// <summary>The archive hands each decoder a buffer of its own, so it is kept rather than copied.</summary>
    private static byte[] Owned(ReadOnlyMemory<byte> bytes) =>
        MemoryMarshal.TryGetArray(bytes, out var segment) && segment is { Offset: 0, Array: { } array } && array.Length == bytes.Length
            ? array
            : bytes.ToArray();

    /// <summary>Strict UTF-8 text; a leading byte-order mark is dropped.</summary>
    internal static string Utf8(ReadOnlySpan<byte> bytes) =>
        new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(WithoutBom(bytes));

    private static JsonElement ParseJson(ArchiveAsset asset)
    {
        var bytes = asset.Bytes;
        if (bytes.Span.StartsWith(Bom))
            bytes = bytes[Bom.Length..];
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 128 });
        return doc.RootElement.Clone();
    }

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    private static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Bom) ? bytes[Bom.Length..] : bytes;
}
