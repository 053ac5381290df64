/*
 * Takes each photo pattern of the window's file filter and checks it from two sides: a picture
 * made with that ending must decode, and Classify must call its name a photo. A pattern added to
 * the filter is therefore tested without a change here, as long as PhotoFixtures can make the
 * format.
 */
using Versefold.Host;
using Versefold.Platform.Graphics;
using Versefold.Tests.Platform.Graphics;

namespace Versefold.Tests.App.Host;

/// <summary>The names the window takes for photos (dropped, typed, chosen in the dialog) and the photo decoder agree.</summary>
public class MediaFilesTests(PhotoFixtures photos) : IClassFixture<PhotoFixtures>
{
    [Fact]
    public void Every_photo_name_the_window_takes_is_a_format_the_photo_decoder_reads()
    {
        var patterns = MediaFiles.Filter(FileKind.Photo).Patterns.Split(' ');
        Assert.NotEmpty(patterns);
        foreach (var pattern in patterns)
        {
            // Dropping the first character, the star, turns "*.png" into "red.png".
            var name = "red" + pattern[1..];
            var image = ImageDecoder.DecodePhoto(photos.Make(name, "", "-size", "8x6", "xc:red"));
            Assert.True((image.Width, image.Height) == (8, 6), name);
            // No such file exists, so Classify has to go by the name, and in capitals too.
            Assert.Equal(FileKind.Photo, MediaFiles.Classify("/pics/" + name.ToUpperInvariant()));
        }
    }

    [Theory]
    [InlineData("/pics/phone photo.webp")]
    [InlineData("/pics/SAVED.WEBP")]
    public void A_webp_photo_is_taken_as_a_photo(string path)
    {
        Assert.Equal(FileKind.Photo, MediaFiles.Classify(path));
    }
}
