/*
 * Exercises image decoding, sprite geometry and render textures without a graphics context. The
 * PNG tests build their input with the texture's own encoder, while the JPEG test runs the
 * external convert program and splices an orientation segment into its output. That test therefore
 * needs convert on the path, and it works in a temporary folder that it deletes even when an
 * assertion fails.
 */
using System.Diagnostics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Tests.Platform.Graphics;

/// <summary>Textures and sprites on the CPU: what holds headless, with no GL context.</summary>
public class TextureTests
{
    [Fact]
    public void A_png_round_trips_through_the_encoder_and_the_decoder_and_replaces_the_texture_size()
    {
        var source = new Texture2D(3, 2);
        source.Fill(new Color(0.2f, 0.4f, 0.6f, 0.8f));
        // One byte that differs from the uniform fill lets the comparison notice pixels that come
        // back in another order.
        source.Pixels[0] = 255;
        // Starts with another size and format, so the assertions below hold only if LoadImage
        // replaces both.
        var texture = new Texture2D(128, 128, TextureFormat.RGB24);
        texture.LoadImage(source.EncodeToPNG());
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(TextureFormat.RGBA32, texture.Format);
        Assert.Equal(source.Pixels, texture.Pixels);
        Assert.Equal(0u, texture.NativeTextureId);
    }

    [Fact]
    public void A_jpeg_from_a_real_encoder_decodes_upright_by_its_exif_orientation()
    {
        var dir = Directory.CreateTempSubdirectory("vf-jpeg-").FullName;
        try
        {
            // 40 × 20, red with a blue square at the top-left; orientation 6 means "turn a quarter clockwise".
            var path = Path.Combine(dir, "photo.jpg");
            Run("convert", "-size", "40x20", "xc:red", "-fill", "blue", "-draw", "rectangle 0,0 9,9", "-quality", "95", path);
            var plain = Texture2D.Decode(File.ReadAllBytes(path));
            Assert.Equal((40, 20), (plain.Width, plain.Height));
            AssertBlue(plain.GetPixel(2, 2));

            var turned = Texture2D.Decode(WithOrientation(File.ReadAllBytes(path), 6));
            Assert.Equal((20, 40), (turned.Width, turned.Height));
            // A clockwise quarter turn moves (x, y) to (19 - y, x) in the 20 × 40 result, so the
            // blue at (2, 2) lands on (17, 2) and the old place turns red.
            AssertBlue(turned.GetPixel(17, 2));
            Assert.True(turned.GetPixel(2, 2).R > 0.8f);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Oversized_or_undecodable_bytes_fail_before_any_pixel_is_decoded()
    {
        var huge = new Texture2D(1, 1).EncodeToPNG();
        // Rewrite the header's size to 20000 × 100; the data stays one pixel.
        (huge[18], huge[19], huge[22], huge[23]) = (0x4E, 0x20, 0x00, 0x64);
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(huge));
        // The header's checksum no longer matches after the edit and could raise the same
        // exception type, so the message has to show that the size limit refused the file.
        Assert.True(e.Message.Contains("larger than allowed"), e.Message);
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode("not an image"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode([]));
    }

    [Fact]
    public void A_sprite_covers_a_rectangle_of_its_texture_measured_from_the_bottom_left()
    {
        var texture = new Texture2D(200, 100);
        var sprite = Sprite.Create(texture, new Rect(50, 0, 100, 50), new System.Numerics.Vector2(0.5f, 0.5f), 100);
        // At 100 pixels per unit, 100 × 50 pixels become 1 × 0.5 units.
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), sprite.Size);
        // Horizontally 50/200 and 150/200. The vertical pair is 0.5 to 1 for the bottom half, so
        // these coordinates count from the top although the rectangle counts from the bottom.
        Assert.Equal((0.25f, 0.5f, 0.75f, 1f), sprite.Uv);
        // The right edge would be 150 + 100 = 250, beyond the width of 200.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(150, 0, 100, 50), default));
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(0, 0, 10, 10), default, 0));
    }

    [Fact]
    public void Headless_render_textures_are_sizes_that_read_back_empty_and_support_the_colour_formats()
    {
        using var f = new EngineFixture();
        using var target = new RenderTexture(16, 8, 24, RenderTextureFormat.RGB565);
        // Create reports false here, yet the size and the zeroed read-back must still work.
        Assert.False(target.Create());
        Assert.Equal((16, 8), (target.Width, target.Height));
        Assert.All(target.ReadPixels(), b => Assert.Equal(0, b));
        Assert.True(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.ARGB32));
        Assert.True(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.RGB565));
        Assert.False(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Depth));
        Assert.Equal(0, SystemInfo.GraphicsShaderLevel);
    }

    private static void AssertBlue(Color c) => Assert.True(c.B > 0.8f && c.R < 0.2f, $"not blue: {c}");

    /// <summary>The JPEG with an EXIF segment holding only the orientation tag, right after the start marker.</summary>
    private static byte[] WithOrientation(byte[] jpeg, byte orientation)
    {
        // The length 0x22 is 34: its own 2 bytes, 6 for the Exif header and 26 for the TIFF block.
        // The marker FF E1 is not counted, and any change to the block's size must change this
        // number.
        byte[] exif =
        [
            0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0x00, 0x2A, 0x00, 0x00, 0x00, 0x08,
            0x00, 0x01, 0x01, 0x12, 0x00, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, orientation, 0x00, 0x00,
            0x00, 0x00, 0x00, 0x00,
        ];
        return [.. jpeg[..2], .. exif, .. jpeg[2..]];
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drains the pipe before waiting, since a child blocked on a full error pipe would never
        // exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {err}");
    }
}
