/*
 * Computes test textures pixel by pixel, so drawing tests need no image files: an opaque one full
 * of colour and a white one whose shape lies in its alpha. Both write RGBA bytes into the
 * texture's pixels and call Apply once they are filled.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Tests.Platform.UI;

/// <summary>Pictures made in code for drawing tests.</summary>
public static class TestPictures
{
    /// <summary>Hue running left to right, light to dark from top to bottom, with a soft white disc.</summary>
    public static Texture2D Colourful(int width = 256, int height = 256)
    {
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = Hue(x / (float)width);
                // Falls from 1 at the top row to just above 0.4 at the bottom.
                var shade = 1f - 0.6f * y / height;
                var dx = x - width * 0.65f;
                var dy = y - height * 0.35f;
                // Clamping leaves a solid core and a linear fade: at width 256 the disc is full
                // white up to about 15 pixels from its centre and gone at about 46.
                var disc = Math.Clamp(1.5f - MathF.Sqrt(dx * dx + dy * dy) / (width * 0.12f), 0f, 1f);
                var i = (y * width + x) * 4;
                t.Pixels[i] = ColorBytes.Channel(float.Lerp(r * shade, 1f, disc));
                t.Pixels[i + 1] = ColorBytes.Channel(float.Lerp(g * shade, 1f, disc));
                t.Pixels[i + 2] = ColorBytes.Channel(float.Lerp(b * shade, 1f, disc));
                t.Pixels[i + 3] = 255;
            }
        t.Apply();
        return t;
    }

    /// <summary>A white disc with a soft edge on transparent pixels.</summary>
    public static Texture2D Disc(int size = 128)
    {
        var t = new Texture2D(size, size, mipChain: true);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The half pixel measures from pixel centres, which keeps the disc symmetrical for
                // even sizes.
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2));
                var i = (y * size + x) * 4;
                // Transparent pixels are white too, so filtering across the edge cannot mix in a
                // dark colour.
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                // At size 128 alpha is 63 − d: opaque up to 62 pixels from the centre, zero from
                // 63.
                t.Pixels[i + 3] = ColorBytes.Channel(Math.Clamp(size / 2f - 1 - d, 0f, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Fully saturated colour for a hue from 0 to 1. At h = 0, F(5) is 1 and the others 0, giving
    /// red; at h = 1/3 only F(3) is 1, giving green.
    /// </summary>
    private static (float, float, float) Hue(float h)
    {
        float F(float n)
        {
            var k = (n + h * 6f) % 6f;
            return 1f - Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f);
        }
        return (F(5), F(3), F(1));
    }
}
