using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.Platform.Archives;

/// <summary>A texture stand-in: decoded from an image header only, disposable so closing can be seen.</summary>
public sealed class TestTexture : IDisposable
{
    public static int Decoded;
    public int Width;
    public int Height;
    public bool Disposed;
    public void Dispose() => Disposed = true;
}

/// <summary>A component with a field of every kind an archive fills.</summary>
public sealed class Holder : Component
{
    public string? Text;
    public TestTexture? Texture;
    public Blueprint? Next;
    public Holder? Other;
}

/// <summary>Fields of the built-in asset types, and one no decoder reads.</summary>
public sealed class AssetFields : Component
{
    public byte[]? Bytes;
    public System.Text.Json.JsonElement Json;
    public Version? Unreadable;
}

internal static class ArchiveTestKinds
{
    static ArchiveTestKinds() =>
        ArchiveAssetDecoders.Register<TestTexture>((bytes, name) =>
        {
            var header = ImageHeader.Check(bytes.Span, name, ArchiveLimits.Default.MaxImageSide);
            Interlocked.Increment(ref TestTexture.Decoded);
            return new TestTexture { Width = header.Width, Height = header.Height };
        });

    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<Holder>();
        kinds.Register<AssetFields>();
    }
}
