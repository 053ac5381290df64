using Raylib_cs;

namespace Versefold.Platform.Graphics;

/// <summary>
/// Pixels the renderers can sample: a decoded or generated <see cref="Texture2D"/>, or a
/// <see cref="RenderTexture"/> a camera draws into. GPU copies are made lazily, on the frame
/// thread, the first time a texture is drawn with a GL context up.
/// </summary>
public abstract class Texture
{
    private FilterMode _filterMode = FilterMode.Bilinear;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            _filterMode = value;
            FilterChanged = true;
        }
    }

    /// <summary>The GL texture name, made on demand; 0 when there is no GL context.</summary>
    public uint NativeTextureId => GraphicsDevice.IsAvailable ? Bind() : 0;

    /// <summary>True when row 0 of the GPU copy is the bottom of the picture (render targets).</summary>
    internal abstract bool BottomUp { get; }

    /// <summary>Whether the GPU copy holds colours already multiplied by alpha.</summary>
    internal virtual bool Premultiplied => false;

    /// <summary>Whether every pixel is known to be fully opaque (a decoded photo without alpha).</summary>
    internal virtual bool IsOpaque => false;

    private protected bool FilterChanged { get; set; } = true;

    /// <summary>Makes or refreshes the GPU copy and returns its GL name (0 when none can exist).</summary>
    internal abstract uint Bind();

    /// <summary>Like <see cref="Bind"/>, but the copy may be a region of a shared atlas texture.</summary>
    internal virtual GpuRegion BindRegion() => GpuRegion.Whole(Bind());

    /// <param name="mipmaps">levels the GPU copy has (1 without mipmaps)</param>
    private protected void ApplyFilter(uint id, int width, int height, int mipmaps)
    {
        if (!FilterChanged)
            return;
        FilterChanged = false;
        var filter = FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            _ when mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        var texture = new Raylib_cs.Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }
}
