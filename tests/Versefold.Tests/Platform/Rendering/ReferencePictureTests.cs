using Versefold.Platform.Graphics;
using Versefold.Tests.App.Preview;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// The comparer catches what a person would see: a missing lyric line, a wrong colour, a shifted
/// photo, each made from the preview's own reference picture; the untouched picture still matches.
/// </summary>
public class ReferencePictureTests
{
    private static readonly DecodedImage Preview = ImageDecoder.Decode(File.ReadAllBytes(Path.Combine(
        SourceFolder(), "..", "..", "App", "Preview", "References", "preview-sample-project-3s.png")));

    public static TheoryData<string> Faults => ["none", "lyric painted out", "colours swapped", "photo shifted 4 px"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_fails_and_the_picture_itself_passes(string fault)
    {
        var changed = Apply(fault, (byte[])Preview.Rgba.Clone(), Preview.Width, Preview.Height);
        var problem = ReferencePicture.Compare(Preview.Rgba, changed, Preview.Width, Preview.Height, 0.97,
            PreviewScreenshotTests.Regions);
        if (fault == "none")
            Assert.Null(problem);
        else
            Assert.NotNull(problem);
    }

    private static byte[] Apply(string fault, byte[] rgba, int width, int height)
    {
        switch (fault)
        {
            case "lyric painted out":
                PaintOut(rgba, width, PreviewScreenshotTests.Regions[0]);
                break;
            case "colours swapped":
                // Red and blue trade places in the photo slot: brightness barely moves, colour does.
                var slot = PreviewScreenshotTests.Regions[2];
                for (var y = slot.Y; y < slot.Y + slot.Height; y++)
                    for (var x = slot.X; x < slot.X + slot.Width; x++)
                    {
                        var i = (y * width + x) * 4;
                        (rgba[i], rgba[i + 2]) = (rgba[i + 2], rgba[i]);
                    }
                break;
            case "photo shifted 4 px":
                var from = (byte[])rgba.Clone();
                var photo = PreviewScreenshotTests.Regions[2];
                for (var y = photo.Y; y < photo.Y + photo.Height; y++)
                    for (var x = photo.X + 4; x < photo.X + photo.Width; x++)
                        Array.Copy(from, (y * width + x - 4) * 4, rgba, (y * width + x) * 4, 4);
                break;
        }
        return rgba;
    }

    /// <summary>Each row of the region takes the colour of the pixel just left of it, as a careless fill would.</summary>
    private static void PaintOut(byte[] rgba, int width, PictureRegion r)
    {
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            var left = (y * width + r.X - 1) * 4;
            for (var x = r.X; x < r.X + r.Width; x++)
                Array.Copy(rgba, left, rgba, (y * width + x) * 4, 4);
        }
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetDirectoryName(path)!;
}
