using Raylib_cs;
using Versefold.Platform.Core;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Platform.Graphics;

/// <summary>
/// A picture kept as 8-bit RGBA on the CPU (rows top-down) and copied to the GPU when drawn.
/// Decoding file bytes replaces its size and pixels; <see cref="Apply"/> publishes pixel edits.
/// </summary>
public sealed class Texture2D : Texture, IDisposable
{
    private byte[] _pixels;
    private int _width;
    private int _height;
    private uint _id;
    private int _gpuWidth;
    private int _gpuHeight;
    private int _mipLevels = 1;
    private bool _dirty = true;
    private bool _opaque;
    private int _bandStart = int.MaxValue;
    private int _bandEnd;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        Format = format;
        MipChain = mipChain;
        if (!HasAlpha(format))
            Fill(Color.Black);
    }

    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; private set; }
    public bool MipChain { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>RGBA, rows top-down. Edits show after <see cref="Apply"/>.</summary>
    public byte[] Pixels => _pixels;

    internal override bool BottomUp => false;

    internal override bool IsOpaque => _opaque;

    /// <summary>Counts pixel changes, so copies elsewhere (the sprite atlas) know when to refresh.</summary>
    internal int Version { get; private set; }

    /// <summary>Texture coordinates of an opaque white texel, for textures that keep one (atlas pages).</summary>
    internal System.Numerics.Vector2? SolidTexel { get; set; }

    /// <summary>A texture decoded from image file bytes.</summary>
    /// <exception cref="InvalidDataException">not a decodable image, or too large</exception>
    public static Texture2D Decode(byte[] bytes)
    {
        var texture = new Texture2D(1, 1);
        texture.LoadImage(bytes);
        return texture;
    }

    public static Texture2D FromFile(string path)
    {
        var texture = Decode(Storage.RegularFile.ReadAllBytes(path, ImageDecoder.MaxFileBytes));
        texture.Name = Path.GetFileNameWithoutExtension(path);
        return texture;
    }

    /// <summary>Decodes image file bytes into this texture; its size becomes the image's.</summary>
    /// <exception cref="InvalidDataException">not a decodable image, or too large</exception>
    public void LoadImage(byte[] bytes) => LoadImage(ImageDecoder.Decode(bytes));

    /// <summary>
    /// Takes pixels decoded elsewhere (a photo decoded on a worker thread) into this texture; its
    /// size becomes the image's. The texture keeps the image's pixel array.
    /// </summary>
    public void LoadImage(DecodedImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        CheckSize(image.Width, image.Height);
        if (image.Rgba.Length != image.Width * image.Height * 4)
            throw new ArgumentException($"{image.Rgba.Length} bytes are not {image.Width} × {image.Height} RGBA pixels");
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Rgba;
        Format = image.HasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        _opaque = !image.HasAlpha;
        // Decoded pictures (photos, template art) are mostly shown smaller than they are: filter them smoothly.
        MipChain = true;
        FilterChanged = true;
        Changed();
    }

    /// <summary>Replaces every pixel (RGBA, rows top-down, this texture's size).</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"{rgba.Length} bytes are not {_width} × {_height} RGBA pixels");
        rgba.CopyTo(_pixels);
        _opaque = false;
        Changed();
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        _opaque = false;
        Changed();
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = ColorBytes.From(color);
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
        _opaque = a == 255;
        Changed();
    }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Publishes edits made through <see cref="Pixels"/>.</summary>
    public void Apply()
    {
        _opaque = false;
        Changed();
    }

    /// <summary>Publishes edits confined to rows [y, y + height): only those are uploaded again.</summary>
    internal void ApplyRows(int y, int height)
    {
        _opaque = false;
        Version++;
        _bandStart = Math.Min(_bandStart, Math.Max(0, y));
        _bandEnd = Math.Max(_bandEnd, Math.Min(_height, y + height));
    }

    public byte[] EncodeToPNG() => PngEncoder.Encode(_width, _height, _pixels);

    /// <summary>Small pictures are drawn from the shared sprite atlas, so neighbours share one draw call.</summary>
    internal override GpuRegion BindRegion() => SpriteAtlas.Region(this) ?? GpuRegion.Whole(Bind(), SolidTexel);

    internal override unsafe uint Bind()
    {
        if (!GraphicsDevice.IsAvailable)
            return 0;
        if (_dirty || _bandEnd > _bandStart)
        {
            fixed (byte* data = _pixels)
            {
                if (_dirty || _id == 0 || MipChain)
                    Upload(data);
                else
                    Rlgl.UpdateTexture(_id, 0, _bandStart, _width, _bandEnd - _bandStart, PixelFormat.UncompressedR8G8B8A8, data + _bandStart * _width * 4);
            }
            _dirty = false;
            (_bandStart, _bandEnd) = (int.MaxValue, 0);
        }
        ApplyFilter(_id, _width, _height, _mipLevels);
        return _id;
    }

    private unsafe void Upload(byte* data)
    {
        if (_id != 0 && (_gpuWidth != _width || _gpuHeight != _height))
        {
            Rlgl.UnloadTexture(_id);
            _id = 0;
        }
        if (_id == 0)
        {
            _id = Rlgl.LoadTexture(data, _width, _height, PixelFormat.UncompressedR8G8B8A8, 1);
            (_gpuWidth, _gpuHeight) = (_width, _height);
            FilterChanged = true;
        }
        else
            Rlgl.UpdateTexture(_id, 0, 0, _width, _height, PixelFormat.UncompressedR8G8B8A8, data);
        if (MipChain)
        {
            var levels = 1;
            Rlgl.GenTextureMipmaps(_id, _width, _height, PixelFormat.UncompressedR8G8B8A8, &levels);
            if (levels != _mipLevels)
                (_mipLevels, FilterChanged) = (levels, true);
        }
    }

    public void Dispose()
    {
        GpuReleaseQueue.Enqueue(_id);
        _id = 0;
        _dirty = true;
        GC.SuppressFinalize(this);
    }

    ~Texture2D() => GpuReleaseQueue.Enqueue(_id);

    private void Changed()
    {
        _dirty = true;
        Version++;
    }

    private static bool HasAlpha(TextureFormat format) => format is TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.Alpha8;

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a texture size");
    }
}
