/*
 * Checks how ImageHeader tells an image's format and size from its bytes. Images encoded on the
 * spot by ImageMagick's convert cover what real encoders write, while short hand-made headers
 * cover QOI, sizes outside the limits, cut-off data and bytes that are no image. A refusal is
 * expected as an ArchiveException, mostly with a message that names the cause. The encoder cases
 * need convert to be installed.
 */
using System.Diagnostics;
using Versefold.Platform.Archives;

namespace Versefold.Tests.Platform.Archives;

public class ImageHeaderTests
{
    /// <summary>A real image from ImageMagick, 37 × 23, in the format the extension names.</summary>
    private static byte[] Real(string extension, params string[] options)
    {
        var path = Path.Combine(Path.GetTempPath(), $"vf-header-{Guid.NewGuid():N}.{extension}");
        var start = new ProcessStartInfo("convert") { RedirectStandardError = true };
        // The options stand between the input and the output path, so they apply to the image as
        // it is written. Width and height differ so that swapping them would show.
        foreach (var a in (string[])["-size", "37x23", "gradient:red-blue", .. options, path])
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("png", "PNG")]
    [InlineData("jpg", "JPEG")]
    [InlineData("jpg", "JPEG", "-interlace", "Plane")]
    [InlineData("gif", "GIF")]
    [InlineData("bmp", "BMP")]
    public void Reads_the_size_real_encoders_write(string extension, string format, params string[] options)
    {
        Assert.Equal(new ImageHeader(format, 37, 23), ImageHeader.Check(Real(extension, options), "x", 8192));
    }

    [Fact]
    public void Reads_a_qoi_header()
    {
        // ImageMagick 6 writes no QOI: magic, then width and height big-endian.
        Assert.Equal(new ImageHeader("QOI", 37, 23), ImageHeader.Read([.. "qoif"u8, 0, 0, 0, 37, 0, 0, 0, 23, 4, 0], "x.qoi"));
    }

    [Fact]
    public void Refuses_sizes_past_the_cap_and_headers_it_cannot_read()
    {
        Assert.Contains("8193 × 1", Assert.Throws<ArchiveException>(() => ImageHeader.Check(PackBuilder.PngHeader(8193, 1), "w.png", 8192)).Message);
        Assert.Contains("0 × 5", Assert.Throws<ArchiveException>(() => ImageHeader.Check(PackBuilder.PngHeader(0, 5), "e.png", 8192)).Message);
        // uint.MaxValue does not fit a signed 32-bit int: an unchecked cast would make it -1,
        // which is below the cap of 8192.
        Assert.Throws<ArchiveException>(() => ImageHeader.Check(PackBuilder.PngHeader(uint.MaxValue, 5), "m.png", 8192));
        // PngHeader puts the width at bytes 16 to 19 and the height at 20 to 23, so the first 20
        // bytes hold a whole width and no height.
        Assert.Contains("no readable size", Assert.Throws<ArchiveException>(() => ImageHeader.Read(PackBuilder.PngHeader(5, 5)[..20], "cut.png")).Message);
        // A JPEG whose segments run into the image data before any frame header.
        Assert.Contains("no readable size", Assert.Throws<ArchiveException>(() => ImageHeader.Read([0xFF, 0xD8, 0xFF, 0xDA, 0, 2, 0, 0], "j.jpg")).Message);
        Assert.Contains("not a PNG", Assert.Throws<ArchiveException>(() => ImageHeader.Read("hello"u8, "t.txt")).Message);
        Assert.False(ImageHeader.LooksLikeImage("{}"u8));
    }
}
