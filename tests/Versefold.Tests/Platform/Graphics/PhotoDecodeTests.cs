/*
 * Tests the path from a photo's bytes to upright RGBA pixels of at most 2048 on the long side.
 * PhotoFixtures supplies encoded pictures with known colours, ImageDecoder decodes them, and
 * AssertPixel samples places where the colour is certain. AreaScaler and FfmpegPhotoDecoder are
 * also called directly, the latter with small shell scripts in ffmpeg's place to produce its
 * failures. The helpers at the end make damaged files by changing a few header bytes of a good
 * one. A bad photo is expected to end in InvalidDataException with a message that names the
 * problem.
 */
using System.Buffers.Binary;
using Versefold.Platform.Graphics;
using Versefold.Platform.Graphics.Photos;
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Graphics;

/// <summary>Users' photos from real encoders: each format, the EXIF orientations, shrinking, and bad files.</summary>
public class PhotoDecodeTests(PhotoFixtures photos) : IClassFixture<PhotoFixtures>
{
    /// <summary>
    /// Sets the alpha of the whole picture to half, which the tests expect back as 128 of 255.
    /// </summary>
    private static readonly string[] HalfTransparent = ["-alpha", "set", "-channel", "A", "-evaluate", "set", "50%", "+channel"];

    public static TheoryData<string, string, string[], bool, int> Formats => new()
    {
        // name, ImageMagick output format, encoding arguments, greyscale, alpha
        { "baseline.jpg", "", ["-quality", "95"], false, 255 },
        { "progressive.jpg", "", ["-quality", "95", "-interlace", "JPEG"], false, 255 },
        { "grey.jpg", "", ["-colorspace", "Gray"], true, 255 },
        { "cmyk.jpg", "", ["-colorspace", "CMYK"], false, 255 },
        { "rgb8.png", "PNG24", [], false, 255 },
        { "rgb16.png", "PNG48", [], false, 255 },
        { "grey16.png", "PNG", ["-colorspace", "Gray", "-depth", "16"], true, 255 },
        { "palette.png", "PNG8", [], false, 255 },
        { "alpha8.png", "PNG32", HalfTransparent, false, 128 },
        { "alpha16.png", "PNG64", HalfTransparent, false, 128 },
        { "rgb24.bmp", "BMP3", [], false, 255 },
        { "v5.bmp", "BMP", ["-alpha", "set"], false, 255 },
        { "lossy.webp", "", ["-quality", "90"], false, 255 },
        { "lossless.webp", "", ["-define", "webp:lossless=true"], false, 255 },
        { "alpha.webp", "", [.. HalfTransparent, "-define", "webp:lossless=true"], false, 128 },
        // Two frames, the second one negated: only the first counts.
        { "animated.gif", "", ["(", "+clone", "-negate", ")", "-set", "delay", "10"], false, 255 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Each_format_decodes_to_its_colours_at_its_own_size(string name, string format, string[] encode, bool grey, int alpha)
    {
        var image = ImageDecoder.DecodePhoto(photos.Quadrants(name, format, encode));
        Assert.Equal((64, 48), (image.Width, image.Height));
        // HasAlpha tells whether the picture is see-through, not whether its format has an alpha
        // channel: "v5.bmp" is written with alpha set but opaque, and must report false.
        Assert.Equal(alpha < 255, image.HasAlpha);
        (int X, int Y, (int R, int G, int B) Colour)[] quadrants =
            [(16, 12, (255, 0, 0)), (48, 12, (0, 255, 0)), (16, 36, (0, 0, 255)), (48, 36, (255, 255, 255))];
        // Samples the centre of each 32 × 24 quadrant, far from the edges where lossy formats
        // blend neighbouring colours. A grey file is compared with the brightness of the colour
        // instead.
        foreach (var (x, y, colour) in quadrants)
            AssertPixel(image, x, y, grey ? Luma(colour) : colour, alpha);
    }

    private static readonly string[] Cmyk = ["-colorspace", "CMYK"];

    /// <summary>
    /// The short side is scaled by the same factor and rounded: 300 × 2048 / 5000 = 122.88 gives
    /// 123, and 300 × 2048 / 9000 = 68.27 gives 68. ffmpeg's fraction is the smallest that still
    /// leaves 2048 or more: half of 5000 is 2500, but a quarter would be 1250.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string[]> LargePhotos => new()
    {
        // name, size, size after shrinking, encoding arguments
        { "wide.jpg", 5000, 300, 2048, 123, [] },   // ffmpeg at half size, then area
        { "tall.jpg", 300, 9000, 68, 2048, [] },    // ffmpeg at a quarter size
        { "medium.jpg", 3000, 200, 2048, 137, [] }, // ffmpeg at full size
        { "big.png", 4096, 1024, 2048, 512, [] },   // managed decoder, then area
        { "big.webp", 3000, 3000, 2048, 2048, [] },
        { "exact.png", 2048, 10, 2048, 10, [] },
        // ffmpeg cannot read these at a fraction of their size: whole, then area
        { "wide-cmyk.jpg", 5000, 300, 2048, 123, [.. Cmyk, "-sampling-factor", "2x2"] },
        { "tall-cmyk.jpg", 300, 9000, 68, 2048, [.. Cmyk, "-sampling-factor", "1x1"] },
    };

    [Theory]
    [MemberData(nameof(LargePhotos))]
    public void Large_photos_shrink_to_2048_on_the_long_side_keeping_their_picture(string name, int width, int height, int toWidth, int toHeight, string[] encode)
    {
        // Red in the first half along the long side, blue in the second.
        var half = width >= height ? $"rectangle {width / 2},0 {width - 1},{height - 1}" : $"rectangle 0,{height / 2} {width - 1},{height - 1}";
        var bytes = photos.Make(name, "", ["-size", $"{width}x{height}", "xc:red", "-fill", "blue", "-draw", half, "-quality", "95", .. encode]);
        var image = ImageDecoder.DecodePhoto(bytes);
        Assert.Equal((toWidth, toHeight), (image.Width, image.Height));
        // The two samples lie a quarter and three quarters of the way along the long side and
        // midway across the short one, in the middle of each coloured half. For 2048 × 123 they
        // are (512, 61) and (1536, 61).
        var along = width >= height;
        AssertPixel(image, along ? toWidth / 4 : toWidth / 2, along ? toHeight / 2 : toHeight / 4, (255, 0, 0), 255);
        AssertPixel(image, along ? toWidth * 3 / 4 : toWidth / 2, along ? toHeight / 2 : toHeight * 3 / 4, (0, 0, 255), 255);
    }

    [Fact]
    public void Shrinking_averages_areas_so_fine_detail_turns_to_its_mean_instead_of_aliasing()
    {
        // One-pixel black and white columns, 4096 wide: every pair becomes one mid-grey pixel.
        var rgba = new byte[4096 * 4 * 4];
        // i / 4 is the pixel's index. The width is even, so an even index means an even column in
        // every row, and the stripes run straight down.
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = i / 4 % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255);
        var stripes = new Texture2D(4096, 4);
        stripes.SetPixels(rgba);
        // PNG loses nothing, so the decoder sees the exact stripes.
        var image = ImageDecoder.DecodePhoto(stripes.EncodeToPNG());
        Assert.Equal((2048, 2), (image.Width, image.Height));
        // The mean of 0 and 255 is 127.5. Picking single pixels instead of averaging would give
        // pure black or white.
        for (var i = 0; i < image.Rgba.Length; i += 4)
            Assert.InRange(image.Rgba[i], 126, 129);
    }

    /// <summary>
    /// An output pixel can cover part of a source pixel, which then counts by that part. In the
    /// fourth case each output covers 2.5 pixels: (0 + 0 + 0.5 × 255) / 2.5 = 51, and (0.5 × 255 +
    /// 255 + 255) / 2.5 = 255. In the first, 127.5 rounds up to 128.
    /// </summary>
    public static TheoryData<byte[], int, byte[]> AreaCases => new()
    {
        // grey levels of one line, the length it shrinks to, the result
        { [0, 255], 1, [128] },
        { [0, 255, 0], 2, [85, 85] },
        { [30, 60, 90, 120], 2, [45, 105] },
        { [0, 0, 255, 255, 255], 2, [51, 255] },
        { [10, 20, 30], 3, [10, 20, 30] },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void Every_output_pixel_is_the_mean_of_the_source_area_it_covers_in_both_directions(byte[] line, int to, byte[] expected)
    {
        var rgba = line.SelectMany(v => new[] { v, v, v, (byte)255 }).ToArray();
        // Runs the same line once as a row and once as a column, so both directions must give the
        // same numbers.
        foreach (var (w, h, tw, th) in new[] { (line.Length, 1, to, 1), (1, line.Length, 1, to) })
        {
            var shrunk = AreaScaler.Shrink(rgba, w, h, tw, th);
            Assert.Equal(expected, shrunk.Where((_, i) => i % 4 == 0).ToArray());
            Assert.All(shrunk.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
        }
    }

    [Fact]
    public void Transparent_pixels_give_no_colour_to_the_average()
    {
        // Opaque red beside transparent black: half-transparent red, not dark red.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 0, 255, 0, 0, 0, 0];
        // Colour is weighted by alpha: the clear pixel has weight 0, so red stays 255, while alpha
        // is the plain mean, 127.5 rounded to 128.
        Assert.Equal([255, 0, 0, 128, 255, 0, 0, 128], AreaScaler.Shrink(rgba, 4, 1, 2, 1));
        // Where the whole area is clear the weights add up to 0, and the result is clear black.
        Assert.Equal([0, 0, 0, 0], AreaScaler.Shrink(new byte[8], 2, 1, 1, 1));
    }

    public static TheoryData<string, int> Orientations()
    {
        // Three formats by eight orientations make 24 cases, as each format stores its EXIF block
        // in its own way.
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "corners.jpg", "corners.png", "corners.webp" })
            for (var orientation = 1; orientation <= 8; orientation++)
                data.Add(name, orientation);
        return data;
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_exif_orientation_turns_the_photo_upright(string name, int orientation)
    {
        // 40 × 20: red at the stored top-left corner, lime at the stored top-right, white elsewhere.
        var stored = photos.Make(name, "", "-size", "40x20", "xc:white", "-fill", "red", "-draw", "rectangle 0,0 9,9",
            "-fill", "lime", "-draw", "rectangle 30,0 39,9", "-quality", "95");
        // The pixels are encoded once as stored and only the orientation tag differs, so a change
        // in the picture comes from the decoder. With 6, a quarter turn clockwise, the stored
        // top-left corner shows at the top right.
        var image = ImageDecoder.DecodePhoto(PhotoFixtures.WithOrientation(stored, orientation));

        // Where the stored top-left and top-right corners are shown, per orientation (EXIF's 1 … 8).
        var (red, lime) = orientation switch
        {
            1 => ("TL", "TR"),
            2 => ("TR", "TL"),
            3 => ("BR", "BL"),
            4 => ("BL", "BR"),
            5 => ("TL", "BL"),
            6 => ("TR", "BR"),
            7 => ("BR", "TR"),
            _ => ("BL", "TL"),
        };
        // Orientations 5 to 8 swap the axes, so 40 × 20 becomes 20 × 40.
        Assert.Equal(orientation >= 5 ? (20, 40) : (40, 20), (image.Width, image.Height));
        foreach (var corner in new[] { "TL", "TR", "BL", "BR" })
        {
            // Three pixels in from the edges is well inside the 10 × 10 corner squares. The two
            // white corners are checked too, which catches a mark that lands in the wrong place.
            var x = corner[1] == 'L' ? 3 : image.Width - 4;
            var y = corner[0] == 'T' ? 3 : image.Height - 4;
            AssertPixel(image, x, y, corner == red ? (255, 0, 0) : corner == lime ? (0, 255, 0) : (255, 255, 255), 255);
        }
    }

    /// <summary>
    /// The orientation is only a hint, so an unreadable block must not cost the user the photo: the
    /// picture is shown as it is stored.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'M', (byte)'M', 0, 0x2A, 0xFF, 0xFF, 0xFF, 0xFF })] // directory far past the end
    [InlineData(new byte[] { (byte)'M', (byte)'M', 0, 0x2A, 0, 0, 0, 8, 0xFF, 0xFF })] // more entries than bytes
    [InlineData(new byte[] { (byte)'X', (byte)'X', 0, 0x2A, 0, 0, 0, 8, 0, 0 })]       // no byte order
    [InlineData(new byte[] { (byte)'I', (byte)'I' })]                                    // cut short
    public void A_damaged_exif_block_leaves_the_photo_as_stored(byte[] tiff)
    {
        var jpeg = photos.Quadrants("baseline.jpg", "", "-quality", "95");
        byte[] payload = [.. "Exif\0\0"u8, .. tiff];
        // A JPEG segment's length counts its own two bytes but not the marker. Six bytes of "Exif"
        // header and eight of TIFF data give 16.
        var length = (ushort)(payload.Length + 2);
        // Puts the block in as an APP1 segment (FF E1) right after the two-byte start marker, with
        // the length's high byte first.
        byte[] damaged = [.. jpeg[..2], 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. payload, .. jpeg[2..]];
        foreach (var image in new[] { ImageDecoder.DecodePhoto(damaged), ImageDecoder.Decode(damaged) })
        {
            Assert.Equal((64, 48), (image.Width, image.Height));
            AssertPixel(image, 16, 12, (255, 0, 0), 255);
        }
    }

    /// <summary>
    /// The rows hold functions rather than bytes because this static data has no fixture instance
    /// at hand; the test passes its own in. WebP files get an orientation first where the change
    /// needs the extended header, which a simple WebP lacks.
    /// </summary>
    public static TheoryData<string, Func<PhotoFixtures, byte[]>, string> BadFiles => new()
    {
        { "a PNG header claiming 60000 × 60000", f => ClaimPng(Png(f)), "more than can be shown" },
        { "a JPEG header claiming 60000 × 60000", f => ClaimJpeg(Jpeg(f)), "more than can be shown" },
        { "a GIF header claiming 60000 × 60000", f => ClaimGif(Gif(f)), "more than can be shown" },
        { "a BMP header claiming 60000 × 60000", f => ClaimBmp(Bmp(f)), "more than can be shown" },
        { "a WebP header claiming 60000 × 60000", f => ClaimWebP(PhotoFixtures.WithOrientation(WebP(f), 1)), "more than can be shown" },
        { "half a JPEG", f => Half(Jpeg(f)), "cut short" },
        { "a JPEG without its end marker", f => Jpeg(f)[..^2], "cut short" },
        { "half a progressive JPEG", f => Half(f.Quadrants("progressive.jpg", "", "-quality", "95", "-interlace", "JPEG")), "cut short" },
        { "half a PNG", f => Half(Png(f)), "cut short" },
        { "half a GIF", f => Half(Gif(f)), "cut short" },
        { "half a BMP", f => Half(Bmp(f)), "cut short" },
        { "half a WebP", f => Half(WebP(f)), "cut short" },
        { "the first 20 bytes of a PNG", f => Png(f)[..20], "cut short" },
        { "an animated WebP", f => Animated(PhotoFixtures.WithOrientation(WebP(f), 1)), "animated" },
        { "text", _ => "just some words, not a picture"u8.ToArray(), "not a JPEG, PNG, BMP, WebP or GIF" },
        { "an empty file", _ => [], "empty" },
        { "random bytes", _ => RandomBytes(), "not a JPEG, PNG, BMP, WebP or GIF" },
        { "a JPEG start followed by noise", _ => [0xFF, 0xD8, 0xFF, .. RandomBytes()], "JPEG" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_a_clear_message_before_any_pixel_memory_is_taken(string what, Func<PhotoFixtures, byte[]> make, string message)
    {
        var bytes = make(photos);
        // Read after the file is made, so that only the decoder's work is counted. The counter
        // covers managed memory allocated on this thread. At 4 bytes a pixel 60000 × 60000 would
        // take 14.4 GB, against the 16 MB allowed below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.DecodePhoto(bytes));
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
        // The claimed sizes need gigabytes; a refusal needs next to nothing.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, what);
    }

    [Fact]
    public void Photos_decode_the_same_on_many_threads_at_once()
    {
        byte[][] files =
        [
            Jpeg(photos), Png(photos), Gif(photos), WebP(photos),
            photos.Make("wide.jpg", "", "-size", "5000x300", "xc:red", "-fill", "blue", "-draw", "rectangle 2500,0 4999,299", "-quality", "95"),
            PhotoFixtures.WithOrientation(Jpeg(photos), 6), Half(Png(photos)),
        ];
        // Decodes the files one after another first, to have results to hold the parallel runs
        // against. One file is cut short, so error messages are compared as well as pictures.
        var expected = files.Select(Outcome).ToArray();
        var results = new string[files.Length * 4];
        // Six files four times over make 24 runs on up to 8 threads. Each run writes only its own
        // slot of the array, so no lock is needed.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => results[i] = Outcome(files[i % files.Length]));
        for (var i = 0; i < results.Length; i++)
            Assert.Equal(expected[i % files.Length], results[i]);
    }

    [Fact]
    public async Task A_photo_decoded_off_the_frame_thread_becomes_a_texture_of_its_size_format_and_pixels()
    {
        // One texture is reused for both photos, so LoadImage has to replace its size and format,
        // not just its pixels.
        var texture = new Texture2D(1, 1);
        foreach (var (bytes, format) in new[]
                 {
                     (photos.Quadrants("baseline.jpg", "", "-quality", "95"), TextureFormat.RGB24),
                     (photos.Quadrants("alpha8.png", "PNG32", HalfTransparent), TextureFormat.RGBA32),
                 })
        {
            // Only the decoding runs on a pool thread; the texture is touched after the await.
            var image = await Task.Run(() => ImageDecoder.DecodePhoto(bytes));
            texture.LoadImage(image);
            Assert.Equal((64, 48, format), (texture.Width, texture.Height, texture.Format));
            Assert.Equal(image.Rgba, texture.Pixels);
        }
        // A 4 × 4 picture needs 64 bytes of RGBA, so 10 must be refused.
        Assert.Throws<ArgumentException>(() => texture.LoadImage(new DecodedImage(4, 4, new byte[10], false)));
    }

    /// <summary>
    /// With exec the sleep takes the shell's place, so the process that was started is the one that
    /// hangs. The third script writes a little output before it fails, and its error text must
    /// reach the message. The last one reports success but delivers no pixels.
    /// </summary>
    public static TheoryData<string?, string> FailingFfmpegs => new()
    {
        // the script that stands in for ffmpeg (null: none installed), what the message says
        { null, "not installed" },
        { "exec sleep 60", "took longer than 1 s" },
        { "printf abc; echo 'broken picture' >&2; exit 1", "broken picture" },
        { "exit 0", "gave no picture" },
    };

    [Theory]
    [MemberData(nameof(FailingFfmpegs))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void An_ffmpeg_that_is_missing_fails_hangs_or_gives_too_little_is_a_bad_photo(string? script, string message)
    {
        var webp = WebP(photos);
        // Reads the size from the header, since Decode has to be told the dimensions it should
        // expect.
        var file = PhotoFile.Inspect(webp);
        var dir = Directory.CreateTempSubdirectory("vf-fake-ffmpeg-").FullName;
        try
        {
            string? ffmpeg = null;
            if (script != null)
            {
                ffmpeg = Path.Combine(dir, "ffmpeg");
                File.WriteAllText(ffmpeg, "#!/bin/sh\n" + script + "\n");
                // The script can be started only with the execute bit, which a newly written file
                // does not have.
                File.SetUnixFileMode(ffmpeg, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            var e = Assert.Throws<InvalidDataException>(() =>
                FfmpegPhotoDecoder.Decode(webp, file, file.Width, file.Height, ffmpeg, TimeSpan.FromSeconds(1)));
            Assert.True(e.Message.Contains(message), e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_photo_reaches_ffmpeg_on_its_stdin_with_no_copy_on_disk_to_leave_behind()
    {
        var webp = WebP(photos);
        var file = PhotoFile.Inspect(webp);
        var dir = Directory.CreateTempSubdirectory("vf-fake-ffmpeg-").FullName;
        try
        {
            // Notes what it was given: its stdin, and every argument that names an existing file.
            var ffmpeg = Path.Combine(dir, "ffmpeg");
            // In this kind of string only double braces insert a value, so the shell's own
            // ${a#file:} is kept as written. That expression strips a "file:" prefix, so a path
            // given in either form is noticed. The script exits with 1 after taking its notes,
            // which is why the decode below is expected to throw.
            File.WriteAllText(ffmpeg, $$"""
                #!/bin/sh
                cat > '{{dir}}/stdin'
                for a; do p="${a#file:}"; [ -f "$p" ] && echo "$a"; done > '{{dir}}/files'
                exit 1
                """ + "\n");
            File.SetUnixFileMode(ffmpeg, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Throws<InvalidDataException>(() =>
                FfmpegPhotoDecoder.Decode(webp, file, file.Width, file.Height, ffmpeg, TimeSpan.FromSeconds(10)));
            // The whole photo must arrive, byte for byte.
            Assert.Equal(webp, File.ReadAllBytes(Path.Combine(dir, "stdin")));
            // An empty list means that no argument named a file on disk.
            Assert.Equal("", File.ReadAllText(Path.Combine(dir, "files")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_gif_too_large_to_decode_here_comes_back_from_ffmpeg_as_its_first_frame()
    {
        // 6000 × 4200 (25 MP): red and blue halves, then a second frame in cyan and yellow.
        var dir = Directory.CreateTempSubdirectory("vf-big-gif-").FullName;
        try
        {
            var gif = Path.Combine(dir, "big.gif");
            const string Frame = "color={0}:s=6000x4200:r=10:d=0.1,drawbox=x=3000:y=0:w=3000:h=4200:color={1}:t=fill";
            // Each source lasts 0.1 s at 10 frames a second, which is one frame; concat then joins
            // them into a GIF of two.
            var graph = string.Format(Frame, "red", "blue") + "[a];" + string.Format(Frame, "cyan", "yellow") + "[b];[a][b]concat";
            using (var make = System.Diagnostics.Process.Start(FfmpegTools.Ffmpeg!, ["-nostdin", "-v", "error", "-f", "lavfi", "-i", graph, "-loop", "0", gif]))
            {
                // Waits for the encoder to finish and checks its exit code, since reading earlier
                // could meet a half-written file.
                make.WaitForExit();
                Assert.Equal(0, make.ExitCode);
            }
            var image = ImageDecoder.DecodePhoto(File.ReadAllBytes(gif));
            // 4200 × 2048 / 6000 = 1433.6, rounded to 1434.
            Assert.Equal((2048, 1434), (image.Width, image.Height));
            // The points are the centres of the two halves. Cyan or yellow here would mean that
            // the second frame was taken.
            AssertPixel(image, 512, 717, (255, 0, 0), 255);
            AssertPixel(image, 1536, 717, (0, 0, 255), 255);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A step halves the size once, so step 3 reads an eighth. 4096 halves to exactly 2048, which
    /// is enough, while 16320 / 8 = 2040 falls short and stays at step 2. Step 3 is the last one:
    /// 65535 / 16 would still cover 2048, but 3 is expected.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 0)]
    [InlineData(4096, 10, 1)]
    [InlineData(4097, 10, 1)]
    [InlineData(7744, 5164, 1)]
    [InlineData(10, 8192, 2)]
    [InlineData(16320, 12240, 2)]
    [InlineData(16384, 100, 3)]
    [InlineData(65535, 100, 3)]
    public void Large_jpegs_are_read_at_the_smallest_fraction_that_still_covers_2048(int width, int height, int step)
    {
        Assert.Equal(step, FfmpegPhotoDecoder.LowResolutionStep(width, height, 2048));
    }

    /// <summary>
    /// Boils a decode down to one string, the size with a hash of the pixels or else the error
    /// message, so that good and bad files can be compared alike.
    /// </summary>
    private static string Outcome(byte[] file)
    {
        try
        {
            var image = ImageDecoder.DecodePhoto(file);
            return $"{image.Width}x{image.Height} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(image.Rgba))}";
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    private static byte[] Jpeg(PhotoFixtures f) => f.Quadrants("baseline.jpg", "", "-quality", "95");
    private static byte[] Png(PhotoFixtures f) => f.Quadrants("rgb8.png", "PNG24");
    private static byte[] Gif(PhotoFixtures f) => f.Quadrants("still.gif", "");
    private static byte[] Bmp(PhotoFixtures f) => f.Quadrants("rgb24.bmp", "BMP3");
    private static byte[] WebP(PhotoFixtures f) => f.Quadrants("lossy.webp", "", "-quality", "90");

    private static byte[] Half(byte[] file) => file[..(file.Length / 2)];

    /// <summary>
    /// The bytes come from a fixed formula, so the same noise is made on every run and a failure
    /// can be repeated.
    /// </summary>
    private static byte[] RandomBytes() => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray();

    /// <summary>
    /// A PNG has an 8-byte signature, then the first chunk's length and type, 4 bytes each, so the
    /// width is at 16 and the height at 20. The chunk's checksum is left as it was; the test still
    /// expects the message about size.
    /// </summary>
    private static byte[] ClaimPng(byte[] png) => Claim(png, 16, 20, BinaryPrimitives.WriteInt32BigEndian);

    private static byte[] ClaimJpeg(byte[] jpeg)
    {
        // FF C0 opens the frame header of a baseline JPEG; a progressive one uses FF C2 and would
        // not be found. After the marker come the length (2 bytes) and precision (1), then the
        // height at +5 and the width at +7, the reverse of the other formats here.
        var sof = jpeg.AsSpan().IndexOf([(byte)0xFF, (byte)0xC0]);
        return Claim(jpeg, sof + 7, sof + 5, (to, v) => BinaryPrimitives.WriteUInt16BigEndian(to, (ushort)v));
    }

    /// <summary>
    /// The 16-bit sizes follow the 6-byte signature, low byte first. 60000 still fits, as the limit
    /// is 65535.
    /// </summary>
    private static byte[] ClaimGif(byte[] gif) => Claim(gif, 6, 8, (to, v) => BinaryPrimitives.WriteUInt16LittleEndian(to, (ushort)v));

    /// <summary>
    /// The 14-byte file header and the 4-byte size of the info header come first, so the width is
    /// at 18 and the height at 22.
    /// </summary>
    private static byte[] ClaimBmp(byte[] bmp) => Claim(bmp, 18, 22, BinaryPrimitives.WriteInt32LittleEndian);

    /// <summary>A copy whose header says 60000 × 60000, written where the format keeps its size.</summary>
    private static byte[] Claim(byte[] file, int widthAt, int heightAt, SizeWriter write)
    {
        // Works on a copy, so the caller's good file stays as it was.
        var copy = file.ToArray();
        write(copy.AsSpan(widthAt), 60000);
        write(copy.AsSpan(heightAt), 60000);
        return copy;
    }

    /// <summary>
    /// BinaryPrimitives' 32-bit writers fit this shape and are passed as they are; the 16-bit ones
    /// need a lambda that casts the value.
    /// </summary>
    private delegate void SizeWriter(Span<byte> to, int value);

    /// <summary>The canvas size of an extended WebP (RIFF 12 bytes, VP8X chunk header 8, flags 4).</summary>
    private static byte[] ClaimWebP(byte[] webp)
    {
        // The canvas is stored as width − 1 and height − 1, 24 bits each with the low byte first,
        // so 60000 is written as 59999: 5F, EA, 00. The file must already have the extended
        // header, or these bytes would fall into picture data.
        var copy = webp.ToArray();
        (copy[24], copy[25], copy[26]) = ((byte)(59999 & 0xFF), (byte)(59999 >> 8), 0);
        (copy[27], copy[28], copy[29]) = ((byte)(59999 & 0xFF), (byte)(59999 >> 8), 0);
        return copy;
    }

    private static byte[] Animated(byte[] webp)
    {
        var copy = webp.ToArray();
        // Byte 20 holds the flags of the extended header, and 0x02 is the animation bit. No frames
        // are added, so the flag alone has to be enough for the refusal.
        copy[20] |= 0x02;
        return copy;
    }

    private static (int, int, int) Luma((int R, int G, int B) c)
    {
        // Weights for brightness by Rec. 709: red gives 54, green 182, blue 18 and white 255.
        var y = (int)Math.Round(0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B);
        return (y, y, y);
    }

    private static void AssertPixel(DecodedImage image, int x, int y, (int R, int G, int B) expected, int alpha)
    {
        // Lossy formats and colour conversion shift values a little, so colours may be off by 24;
        // alpha may differ by only 2.
        const int Tolerance = 24;
        // Pixels lie row by row from the top, 4 bytes each in the order red, green, blue, alpha.
        var i = (y * image.Width + x) * 4;
        var (r, g, b, a) = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
        Assert.True(Math.Abs(r - expected.R) <= Tolerance && Math.Abs(g - expected.G) <= Tolerance &&
                    Math.Abs(b - expected.B) <= Tolerance && Math.Abs(a - alpha) <= 2,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}, {a}), expected {expected} with alpha {alpha}");
    }
}
