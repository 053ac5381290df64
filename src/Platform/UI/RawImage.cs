using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.UI;

/// <summary>
/// A texture (a photo, a video frame, a camera's render texture) stretched over its rectangle.
/// <see cref="UvRect"/> picks the part shown, in texture fractions with the origin at the bottom-left.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Above 1, draws a copy of the texture this many times smaller, smoothed: a frosted
    /// backdrop. Only for textures kept on the CPU (a render texture is drawn sharp).
    /// </summary>
    public int Softness { get; set; }

    private SoftCopy? _soft;

    protected override bool Premultiplied => Texture is RenderTexture;

    /// <summary>Sizes the rectangle to the texture's pixels.</summary>
    public void SetNativeSize()
    {
        if (Texture != null && RectTransform is { } rt)
        {
            rt.SetSizeWithCurrentAnchors(0, Texture.Width * UvRect.Width);
            rt.SetSizeWithCurrentAnchors(1, Texture.Height * UvRect.Height);
        }
    }

    protected override void OnDraw(GraphicDraw draw)
    {
        var uv = new Vector4(UvRect.X, 1f - UvRect.YMax, UvRect.XMax, 1f - UvRect.Y);
        var color = Premultiplied ? Graphics.ColorBytes.Premultiply(DrawColor) : DrawColor;
        // No texture draws nothing, unlike an image without a sprite: an empty video surface stays clear.
        if (Texture != null)
            draw.Quad(Shown(Texture), draw.Rect, uv, color);
    }

    private Texture Shown(Texture texture)
    {
        if (Softness <= 1 || texture is not Texture2D picture)
            return texture;
        _soft ??= new SoftCopy();
        return _soft.Of(picture, Softness);
    }
}
