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
        Register(a => ToText(a.Bytes.Span));
        Register(a => a.Bytes.ToArray());
        Register(a => (ReadOnlyMemory<byte>)a.Bytes.ToArray());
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

    /// <summary>UTF-8 text; a leading byte-order mark is dropped.</summary>
    private static string ToText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    private static JsonElement ParseJson(ArchiveAsset asset)
    {
        using var doc = JsonDocument.Parse(asset.Bytes, new JsonDocumentOptions { MaxDepth = 128 });
        return doc.RootElement.Clone();
    }
}
