/*
 * Packs small source folders and checks the archives by loading them, comparing their bytes or
 * reading their write times. Source writes a folder below src in the temporary directory, and most
 * tests pack it into out, which does not exist until the packer creates it. Passing the fixture's
 * kinds lets the packer check the component kinds that blueprints name.
 */
using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.Platform.Archives;

public sealed class ArchivePackerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-pack-").FullName;
    /// <summary>
    /// Register supplies the Holder kind, and its first call also runs the static constructor that
    /// registers the TestTexture decoder.
    /// </summary>
    private readonly EngineFixture _f = new(ArchiveTestKinds.Register);

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>A template source folder: an authored manifest, two blueprints, a texture and a hidden file.</summary>
    private string Source(string name, string blueprint = """{"name": "NeonClub", "root": {"components": [{"kind": "Holder", "Texture": {"asset": "textures/glow.png"}}]}}""")
    {
        var folder = Path.Combine(_dir, "src", name);
        Directory.CreateDirectory(Path.Combine(folder, "blueprints"));
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        // The authored manifest names no blueprints, so the list in the finished archive comes
        // from the packer.
        File.WriteAllText(Path.Combine(folder, "manifest.json"), """{"name": "Neon", "assets": {"textures/glow.png": {"filter": "bilinear"}}}""");
        File.WriteAllText(Path.Combine(folder, "blueprints", "neon.json"), blueprint);
        File.WriteAllText(Path.Combine(folder, "blueprints", "extra.json"), """{"root": {"name": "Extra"}}""");
        // A header is enough, since the test decoder reads only the image size.
        File.WriteAllBytes(Path.Combine(folder, "textures", "glow.png"), PackBuilder.PngHeader(8, 8));
        File.WriteAllText(Path.Combine(folder, ".notes"), "not packed");
        return folder;
    }

    [Fact]
    public void A_source_folder_packs_into_an_archive_that_loads()
    {
        var output = Path.Combine(_dir, "out", "Neon.vfpack");
        ArchivePacker.Pack(Source("Neon"), output, _f.Kinds);

        using var archive = AssetArchive.Open(output);
        Assert.Equal("Neon", archive.Name);
        // The first name comes from the file name, as extra.json gives none, and the second from
        // inside neon.json. A plain ordinal sort of the names would put NeonClub first.
        Assert.Equal(["extra", "NeonClub"], archive.BlueprintNames);
        Assert.Equal("bilinear", archive.Manifest.MetadataOf("textures/glow.png")["filter"]);
        Assert.Throws<ArchiveException>(() => archive.Load<string>(".notes"));
        var copy = archive.LoadBlueprint("NeonClub", _f.Kinds).Instantiate();
        Assert.Equal(8, copy.GetComponent<Holder>()!.Texture!.Width);
        // The archive must be alone in its folder, with no temporary file left beside it.
        Assert.Equal([Path.GetFileName(output)], Directory.GetFileSystemEntries(Path.GetDirectoryName(output)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Packing_the_same_sources_twice_gives_the_same_bytes()
    {
        var source = Source("Neon");
        ArchivePacker.Pack(source, Path.Combine(_dir, "a.vfpack"));
        // Only the time changes, by far more than the two-second steps of zip times, so a stored
        // file time would make the bytes differ.
        File.SetLastWriteTimeUtc(Path.Combine(source, "textures", "glow.png"), DateTime.UtcNow.AddDays(-3));
        ArchivePacker.Pack(source, Path.Combine(_dir, "b.vfpack"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "a.vfpack")), File.ReadAllBytes(Path.Combine(_dir, "b.vfpack")));
    }

    /// <summary>
    /// Each row holds a replacement for neon.json and a part of the expected message. In the last
    /// row \n is a JSON escape, so the file is valid JSON and the line break appears only in the
    /// parsed name.
    /// </summary>
    [Theory]
    [InlineData("""{"root": {"components": [{"kind": "Nope"}]}}""", "unknown component kind 'Nope'")]
    [InlineData("""{"root": {"components": [{"kind": "Holder", "Texture": {"asset": "textures/none.png"}}]}}""", "does not hold")]
    [InlineData("""{"root": """, "not valid JSON")]
    [InlineData("""{"name": "a?b", "root": {"name": "x"}}""", "the blueprint name 'a?b' holds a '?'")]
    [InlineData("""{"name": "two\nlines", "root": {"name": "x"}}""", "holds a control character")]
    public void A_broken_source_fails_the_pack_and_leaves_the_old_archive(string blueprint, string message)
    {
        var output = Path.Combine(_dir, "out", "Neon.vfpack");
        // A good pack comes first, so that there is an old archive for the failing one to leave
        // alone.
        ArchivePacker.Pack(Source("Neon"), output, _f.Kinds);
        var before = File.ReadAllBytes(output);
        File.WriteAllText(Path.Combine(_dir, "src", "Neon", "blueprints", "neon.json"), blueprint);

        var error = Assert.Throws<ArchiveException>(() => ArchivePacker.Pack(Path.Combine(_dir, "src", "Neon"), output, _f.Kinds));
        Assert.Contains(message, error.Message);
        Assert.Equal(before, File.ReadAllBytes(output));
        // A single entry shows that the failed pack left no partial file.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(_dir, "out")));
    }

    [Fact]
    public void Pack_all_repacks_only_what_changed()
    {
        Source("One");
        Source("Two");
        var root = Path.Combine(_dir, "src");
        var output = Path.Combine(_dir, "out");
        var archives = ArchivePacker.PackAll(root, output, _f.Kinds);
        Assert.Equal(["One.vfpack", "Two.vfpack"], archives.Select(Path.GetFileName));
        var old = DateTime.UtcNow.AddMinutes(-10);
        foreach (var a in archives)
            File.SetLastWriteTimeUtc(a, old);
        // Sources and their folders become a minute older than the archives, so nothing counts as
        // changed. Dating the archives ten minutes back makes a repack clearly visible in the
        // write time.
        foreach (var f in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Append(root))
            File.SetLastWriteTimeUtc(f, old.AddMinutes(-1));

        // Overwriting a file updates its own time but not its folder's, so the change has to be
        // noticed on the file itself.
        File.WriteAllText(Path.Combine(root, "Two", "blueprints", "extra.json"), """{"root": {"name": "Changed"}}""");
        ArchivePacker.PackAll(root, output, _f.Kinds);
        Assert.Equal(old, File.GetLastWriteTimeUtc(archives[0]));
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(archives[1]));
    }
}
