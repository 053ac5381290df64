/*
 * Checks how TypedPaths.Split cuts typed or pasted text into paths, with quotes, line breaks, file
 * URIs and spaces in names. Split asks a function whether a path exists, and the tests pass their
 * own, so the named files need not be on the disk.
 */
using Versefold.Host;

namespace Versefold.Tests.App.Host;

public class TypedPathsTests
{
    /// <summary>
    /// Some names hold a space, so a space alone cannot tell one path from two; the lookup in this
    /// set has to decide.
    /// </summary>
    private static readonly HashSet<string> Files = ["/pics/a.jpg", "/pics/b.jpg", "/pics/my photo.jpg", "/music/song one.mp3"];
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// If a part is not a known file, the text stays whole: "/pics/a.jpg /pics/missing.jpg" comes
    /// back as one path. Blank text gives none.
    /// </summary>
    [Theory]
    [InlineData("/pics/my photo.jpg", new[] { "/pics/my photo.jpg" })]
    [InlineData("  '/pics/my photo.jpg'  ", new[] { "/pics/my photo.jpg" })]
    [InlineData("/pics/a.jpg /pics/b.jpg", new[] { "/pics/a.jpg", "/pics/b.jpg" })]
    [InlineData("\"/pics/my photo.jpg\" /pics/a.jpg '/music/song one.mp3'", new[] { "/pics/my photo.jpg", "/pics/a.jpg", "/music/song one.mp3" })]
    [InlineData("/pics/a.jpg\n\n/pics/my photo.jpg\r\n", new[] { "/pics/a.jpg", "/pics/my photo.jpg" })]
    [InlineData("file:///pics/my%20photo.jpg file:///pics/b.jpg", new[] { "/pics/my photo.jpg", "/pics/b.jpg" })]
    [InlineData("/pics/a.jpg /pics/missing.jpg", new[] { "/pics/a.jpg /pics/missing.jpg" })]
    [InlineData("   \n  ", new string[0])]
    public void Typed_text_names_one_path_or_several(string typed, string[] expected) =>
        Assert.Equal(expected, TypedPaths.Split(typed, Files.Contains));

    /// <summary>
    /// The lookup answers no to everything, so the tilde must be expanded even for a file that does
    /// not exist.
    /// </summary>
    [Fact]
    public void A_path_from_the_home_folder_may_start_with_a_tilde() =>
        Assert.Equal([Path.Combine(Home, "Pictures/a.jpg")], TypedPaths.Split("~/Pictures/a.jpg", _ => false));
}
