using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Rendering;
using Versefold.Tests.Platform.Renderers;

namespace Versefold.Tests.Platform.UI;

/// <summary>A picture cut to cover a frame of another shape: its middle fills the frame, undistorted.</summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class ImageCropTests
{
    [Theory]
    // A wide picture in a square: the sides go, the middle third fills it.
    [InlineData(300, 100, true, "green", "green")]
    [InlineData(300, 100, false, "red", "blue")]
    // A tall picture in a square: top and bottom go.
    [InlineData(100, 300, true, "green", "green")]
    public void A_cropped_picture_shows_its_middle_across_the_whole_frame(int width, int height, bool crop, string left, string right)
    {
        using var s = new UiScene();
        var image = s.Add<Image>("Photo", 0, 0, 200, 200);
        image.Sprite = Sprite.Whole(Thirds(width, height));
        image.CropToFill = crop;

        var pixels = s.Render();
        Assert.Equal(left, ColourAt(pixels, s.Target.Width, 140, 320));
        Assert.Equal(right, ColourAt(pixels, s.Target.Width, 220, 320));
        Assert.Equal("green", ColourAt(pixels, s.Target.Width, 180, 320));
    }

    /// <summary>Thirds along the longer side: red, green, blue.</summary>
    private static Texture2D Thirds(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var px = texture.Pixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var third = width >= height ? x * 3 / width : y * 3 / height;
                var i = (y * width + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = third switch
                {
                    0 => ((byte)255, (byte)0, (byte)0, (byte)255),
                    1 => ((byte)0, (byte)255, (byte)0, (byte)255),
                    _ => ((byte)0, (byte)0, (byte)255, (byte)255),
                };
            }
        texture.Apply();
        return texture;
    }

    private static string ColourAt(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        var (r, g, b) = (rgba[i], rgba[i + 1], rgba[i + 2]);
        return r > 200 && g < 60 && b < 60 ? "red" : g > 200 && r < 60 && b < 60 ? "green" : b > 200 && r < 60 && g < 60 ? "blue" : $"#{r:x2}{g:x2}{b:x2}";
    }
}
