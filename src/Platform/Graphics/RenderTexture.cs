using Raylib_cs;
using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics;

/// <summary>
/// An off-screen target a camera draws into, then sampled like a texture. Headless it is only a
/// size. The GL objects are made on first use; colours are stored multiplied by alpha, which is
/// what drawing over a cleared target produces.
/// </summary>
public sealed class RenderTexture : Texture, IDisposable
{
    private RenderTexture2D _target;
    private bool _failed;
    private ManualResetEventSlim? _readDone;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0 || width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a render-texture size");
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>The depth-buffer setting asked for; 2D drawing needs none, so none is made.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }
    public string Name { get; set; } = "";
    public bool IsCreated => _target.Id != 0;

    internal override bool BottomUp => true;
    internal override bool Premultiplied => true;

    /// <summary>Makes the GL objects now; false headless or when the driver refuses.</summary>
    public bool Create()
    {
        if (IsCreated)
            return true;
        if (!GraphicsDevice.IsAvailable || _failed)
            return false;
        var format = SystemInfo.SupportsRenderTextureFormat(Format) ? SystemInfo.ToPixelFormat(Format) : null;
        if (format == null)
        {
            Log.Info($"render texture {Name}: format {Format} is not supported here; using ARGB32");
            format = PixelFormat.UncompressedR8G8B8A8;
        }
        _target = SystemInfo.MakeTarget(Width, Height, format.Value);
        _failed = _target.Id == 0;
        FilterChanged = true;
        return !_failed;
    }

    /// <summary>
    /// Marks its picture as being read on another thread: drawing into it (<see cref="WaitForRead"/>)
    /// waits until <see cref="EndRead"/>.
    /// </summary>
    internal void BeginRead() => (_readDone ??= new ManualResetEventSlim(true)).Reset();

    internal void EndRead() => _readDone?.Set();

    /// <summary>Waits while its picture is being read (before anything draws into it again).</summary>
    internal void WaitForRead() => _readDone?.Wait();

    public void Release()
    {
        WaitForRead();
        GpuReleaseQueue.Enqueue(_target.Texture.Id, _target.Id);
        GpuReleaseQueue.Drain();
        _target = default;
    }

    /// <summary>The Raylib target, made on demand (Id 0 when there is no GL context).</summary>
    internal RenderTexture2D Target
    {
        get
        {
            Create();
            return _target;
        }
    }

    internal override uint Bind()
    {
        if (!Create())
            return 0;
        ApplyFilter(_target.Texture.Id, Width, Height, mipmaps: 1);
        return _target.Texture.Id;
    }

    /// <summary>The pixels as 8-bit RGBA, rows top-down; transparent black headless.</summary>
    public byte[] ReadPixels()
    {
        var pixels = new byte[Width * Height * 4];
        ReadPixels(pixels);
        return pixels;
    }

    public unsafe void ReadPixels(Span<byte> rgba)
    {
        var size = Width * Height * 4;
        if (rgba.Length < size)
            throw new ArgumentException($"{rgba.Length} bytes cannot hold {Width} × {Height} RGBA pixels");
        if (!IsCreated)
        {
            rgba[..size].Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(_target.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        var stride = Width * 4;
        for (var y = 0; y < Height; y++)
            new ReadOnlySpan<byte>(data + (Height - 1 - y) * stride, stride).CopyTo(rgba.Slice(y * stride, stride));
        Raylib.MemFree(data);
    }

    /// <summary>
    /// The pixels as the target stores them (8-bit RGBA, rows bottom-up), for putting back into a
    /// target of the same size with <see cref="WriteStored"/>. Waits for the drawing into it.
    /// </summary>
    internal unsafe void ReadStored(Span<byte> rgba)
    {
        var size = Width * Height * 4;
        if (rgba.Length != size || !IsCreated)
            throw new ArgumentException($"{rgba.Length} bytes are not the {Width} × {Height} RGBA pixels of a made target");
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(_target.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(data, size).CopyTo(rgba);
        Raylib.MemFree(data);
    }

    /// <summary>Replaces every pixel with ones <see cref="ReadStored"/> gave (from this target or another of its size).</summary>
    internal unsafe void WriteStored(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4 || !Create())
            throw new ArgumentException($"{rgba.Length} bytes are not the {Width} × {Height} RGBA pixels of a made target");
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(_target.Texture.Id, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    /// <summary>A CPU copy of what the target holds now.</summary>
    public Texture2D ToTexture2D()
    {
        var texture = new Texture2D(Width, Height) { Name = Name };
        ReadPixels(texture.Pixels);
        texture.Apply();
        return texture;
    }

    public void SaveToPng(string path) => PngEncoder.Save(path, Width, Height, ReadPixels());

    public void Dispose()
    {
        WaitForRead();
        GpuReleaseQueue.Enqueue(_target.Texture.Id, _target.Id);
        _target = default;
        GC.SuppressFinalize(this);
    }

    ~RenderTexture() => GpuReleaseQueue.Enqueue(_target.Texture.Id, _target.Id);

    public override string ToString() => $"RenderTexture {Name} {Width}×{Height} {Format}";
}
