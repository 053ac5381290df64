/*
 * Tests opening archives and loading blueprints from them, with sound archives and with many
 * broken ones, built by PackBuilder in the temporary folder. The asynchronous requests work off
 * the frame thread but complete only as frames are stepped, so tests pass them to Pump, and
 * OpenNow does this for tests that just need an open archive. Broken inputs sit in the Hostile
 * table with the stage at which they must fail; one theory runs them through Load and checks the
 * error, the memory used and the file system. That theory reads process-wide counters, so it
 * relies on tests not running in parallel.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.Platform.Archives;

public sealed class AssetArchiveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-archive-").FullName;
    private readonly EngineFixture _f = new(ArchiveTestKinds.Register);

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The two holders refer to each other, and h names h2 before h2 has been read, so a reference
    /// cannot depend on the order of components.
    /// </summary>
    private const string Main = """
        {"name": "Main", "root": {"name": "Root", "components": [
            {"kind": "Holder", "id": "h", "Text": {"asset": "texts/hello.txt"}, "Texture": {"asset": "textures/glow.png"}, "Other": {"ref": "h2"}}],
          "children": [{"name": "Child", "components": [{"kind": "Holder", "id": "h2", "Other": {"ref": "h"}}]}]}}
        """;

    /// <summary>
    /// Each call gives a new builder, so a test can add entries without affecting another. The text
    /// entry starts with a byte order mark, which must be gone when it is read as a string.
    /// </summary>
    private static PackBuilder Good() => new PackBuilder()
        .Blueprint("Main", Main)
        .Entry("texts/hello.txt", "\uFEFFhello")
        .Entry("textures/glow.png", PackBuilder.PngHeader(64, 32));

    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the JSON's own double braces
    /// stay as text. The field is a Texture, so an entry that passes the archive's checks goes to
    /// the TestTexture decoder.
    /// </summary>
    private static string WithAsset(string entry) =>
        $$$"""{"name": "Main", "root": {"components": [{"kind": "Holder", "Texture": {"asset": "{{{entry}}}"}}]}}""";

    /// <summary>
    /// Completion is delivered during a frame, so waiting without stepping frames would never end.
    /// The short sleep gives the worker time, and the 30 s limit turns a hang into a failed test.
    /// </summary>
    private void Pump<T>(ArchiveRequest<T> request) where T : class
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{request.What} did not complete");
            _f.Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// For tests whose subject is what happens after opening. The caller closes the archive.
    /// </summary>
    private AssetArchive OpenNow(string path)
    {
        var open = AssetArchive.OpenAsync(path);
        Pump(open);
        Assert.Null(open.Error);
        return open.Result!;
    }

    [Fact]
    public void A_good_archive_loads_off_the_frame_thread_and_completes_on_it()
    {
        var open = AssetArchive.OpenAsync(Good().WriteTo(_dir));
        // No managed thread has the id -1, so the check below also fails if the callback never
        // runs.
        var completedOn = -1;
        open.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // Holds even if the worker has already finished, because completion waits for the next
        // frame.
        Assert.False(open.IsDone);
        Pump(open);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        var archive = open.Result!;
        Assert.Equal(["Main"], archive.BlueprintNames);

        var load = archive.LoadBlueprintAsync("Main");
        Assert.False(load.IsDone);
        Pump(load);
        Assert.Null(load.Error);
        // The blueprint keeps a link to its archive, from which the asset fields of its copies are
        // filled.
        Assert.Same(archive, load.Result!.Assets);

        var root = load.Result.Instantiate();
        var holder = root.GetComponent<Holder>()!;
        var child = root.FindChild("Child")!.GetComponent<Holder>()!;
        Assert.Equal("hello", holder.Text);
        Assert.Equal((64, 32), (holder.Texture!.Width, holder.Texture.Height));
        // References between components may run both ways.
        Assert.Same(child, holder.Other);
        Assert.Same(holder, child.Other);
        archive.Close();
    }

    [Fact]
    public void Copies_share_decoded_assets_and_closing_releases_them()
    {
        var archive = OpenNow(Good().WriteTo(_dir));
        var load = archive.LoadBlueprintAsync("Main");
        Pump(load);
        var first = load.Result!.Instantiate();
        var second = load.Result.Instantiate();
        var texture = first.GetComponent<Holder>()!.Texture!;
        // Both copies hold the same texture object, so destroying one copy must not dispose it.
        // The archive owns it and releases it on closing.
        Assert.Same(texture, second.GetComponent<Holder>()!.Texture);

        SceneObject.DestroyImmediate(first);
        SceneObject.DestroyImmediate(second);
        archive.Close();
        Assert.True(texture.Disposed);
        Assert.True(archive.IsClosed);
        Assert.Throws<ArchiveException>(() => archive.Load<string>("texts/hello.txt"));
        // After closing, the direct call throws, but the asynchronous one still returns a request,
        // which completes with the error.
        var again = archive.LoadBlueprintAsync("Main");
        Pump(again);
        Assert.Contains("closed", again.Error!.Message);
        // A second Close is allowed and does nothing harmful.
        archive.Close();
    }

    [Fact]
    public void A_missing_blueprint_completes_without_a_result()
    {
        var archive = OpenNow(Good().WriteTo(_dir));
        var load = archive.LoadBlueprintAsync("Nope");
        Pump(load);
        Assert.Null(load.Result);
        // A missing name is no exception for the caller: the request completes with a null result,
        // and the message starts with the archive's file name.
        Assert.Equal("test.vfpack: no blueprint named 'Nope'", load.Error!.Message);
        archive.Close();
    }

    [Fact]
    public void Assets_decode_by_the_field_type_and_a_type_without_a_decoder_fails_the_copy()
    {
        // One entry is read as two types. The byte array must keep the byte order mark, while the
        // JSON reader must skip it to parse the value.
        const string fields = """{"name": "Main", "root": {"components": [{"kind": "AssetFields", "Bytes": {"asset": "a.json"}, "Json": {"asset": "a.json"}}]}}""";
        const string unreadable = """{"name": "Bad", "root": {"components": [{"kind": "AssetFields", "Unreadable": {"asset": "a.json"}}]}}""";
        var archive = OpenNow(new PackBuilder().Blueprint("Main", fields).Blueprint("Bad", unreadable).Entry("a.json", "\uFEFF{\"speed\": 2.5}").WriteTo(_dir));

        var copy = archive.LoadBlueprint("Main", _f.Kinds).Instantiate().GetComponent<AssetFields>()!;
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFF{\"speed\": 2.5}"), copy.Bytes);
        Assert.Equal(2.5, copy.Json.GetProperty("speed").GetDouble());

        // Loading succeeds even though no decoder exists for the field's type; the error comes
        // only when a copy is made.
        var bad = archive.LoadBlueprint("Bad", _f.Kinds);
        // Counted before the failing copy, to show that no half-built object stays in the world.
        var roots = _f.Engine.World.Roots.Count;
        var error = Assert.Throws<BlueprintException>(() => bad.Instantiate());
        Assert.Contains("no decoder reads Version", error.Message);
        Assert.Equal(roots, _f.Engine.World.Roots.Count);
        archive.Close();
    }

    /// <summary>
    /// Uses the archive as game code would, from a frame routine that yields on each request
    /// instead of pumping. Path must be set before Start runs, so the test passes in a finished
    /// instance.
    /// </summary>
    private sealed class Waiter : Component
    {
        public string Path = "";
        public readonly List<string> Log = new();
        public override void Start() => StartRoutine("load", Load());

        private IEnumerator Load()
        {
            var open = AssetArchive.OpenAsync(Path);
            yield return open.Wait();
            var load = open.Result!.LoadBlueprintAsync("Main");
            yield return load.Wait();
            // Reached only after both waits. A failed load would leave the name empty, and the
            // test's check of the prefix would then fail.
            Log.Add($"{load.Result?.Name} in frame {Time.FrameCount}");
            open.Result.Close();
        }
    }

    [Fact]
    public void A_frame_routine_waits_for_requests()
    {
        var waiter = new SceneObject("w").AddComponent(new Waiter { Path = Good().WriteTo(_dir) });
        var clock = Stopwatch.StartNew();
        // There is no request to hand to Pump here, so the loop watches the log. If time runs out
        // the log is empty and Assert.Single fails.
        while (((Waiter)waiter).Log.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _f.Frames();
            Thread.Sleep(1);
        }
        Assert.StartsWith("Main in frame ", Assert.Single(((Waiter)waiter).Log));
    }

    [Fact]
    public void A_cycle_of_blueprints_naming_each_other_loads_each_once()
    {
        const string a = """{"name": "A", "root": {"components": [{"kind": "Holder", "Next": {"asset": "blueprints/B.json"}}]}}""";
        // B points back to A and also holds a texture, so the test covers assets of a blueprint
        // that is reached only through another.
        const string b = """{"name": "B", "root": {"components": [{"kind": "Holder", "Next": {"asset": "blueprints/A.json"}, "Texture": {"asset": "t.png"}}]}}""";
        const string self = """{"name": "Self", "root": {"components": [{"kind": "Holder", "Next": {"asset": "blueprints/Self.json"}}]}}""";
        var archive = OpenNow(new PackBuilder().Blueprint("A", a).Blueprint("B", b).Blueprint("Self", self)
            .Entry("t.png", PackBuilder.PngHeader(4, 4)).WriteTo(_dir));

        var load = archive.LoadBlueprintAsync("A");
        Pump(load);
        var blueprintA = load.Result!;
        var blueprintB = blueprintA.Instantiate().GetComponent<Holder>()!.Next!;
        Assert.Equal("B", blueprintB.Name);
        var copyOfB = blueprintB.Instantiate().GetComponent<Holder>()!;
        // Must be the very object loaded first. A second load of A on the way back from B would
        // give another instance, or never end.
        Assert.Same(blueprintA, copyOfB.Next);
        Assert.Equal(4, copyOfB.Texture!.Width);

        var selfLoad = archive.LoadBlueprintAsync("Self");
        Pump(selfLoad);
        Assert.Same(selfLoad.Result, selfLoad.Result!.Instantiate().GetComponent<Holder>()!.Next);
        archive.Close();
    }

    /// <summary>
    /// Open means that OpenAsync itself reports the error. Blueprint means that the archive opens
    /// normally and the error comes from loading "Main".
    /// </summary>
    private enum Stage { Open, Blueprint }

    /// <summary>
    /// 104857600 zero bytes, which compress to a small file. They are created on first use and
    /// shared by the cases that need them.
    /// </summary>
    private static readonly Lazy<byte[]> Zeros = new(() => new byte[100 * 1024 * 1024]);

    /// <summary>
    /// Each level adds an object and an array around an empty object. Nested(1) gives {"name":
    /// "Main", "root": {"name": "n", "children": [{}]}}, so the JSON nests about twice as deep as
    /// the number passed in.
    /// </summary>
    private static string Nested(int depth)
    {
        var sb = new StringBuilder("""{"name": "Main", "root": """);
        for (var i = 0; i < depth; i++)
            sb.Append("""{"name": "n", "children": [""");
        sb.Append("{}");
        for (var i = 0; i < depth; i++)
            sb.Append("]}");
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Maps a case name to a function that writes the archive and returns its path, the stage that
    /// must fail and a part of the error message. Being functions, the builders run only for the
    /// case under test. Faults in names, the manifest, the entry count or declared sizes must be
    /// found on opening; faults inside an entry are found only when "Main" is loaded. In the case
    /// of the lying header, 100 MB of data claims to be 1000 bytes, so it passes the size check on
    /// opening and must be stopped while being read.
    /// </summary>
    private static readonly Dictionary<string, (Func<string, string> Build, Stage Stage, string Message)> Hostile = new()
    {
        ["not a zip"] = (dir => Write(dir, "hello, this is no zip"u8.ToArray()), Stage.Open, "not a zip"),
        ["empty file"] = (dir => Write(dir, []), Stage.Open, "not a zip"),
        ["truncated"] = (dir => Write(dir, Good().ToBytes() is var z ? z[..(z.Length / 2)] : []), Stage.Open, "not a zip"),
        ["damaged entry data"] = (dir => Write(dir, Damaged(new PackBuilder().Blueprint("Main", WithAsset("noise.bin")).Entry("noise.bin", Noise()).ToBytes())), Stage.Blueprint, "'noise.bin'"),
        ["missing file"] = (dir => Path.Combine(dir, "none.vfpack"), Stage.Open, "does not exist"),
        ["parent segment"] = (dir => Good().Entry("../evil.txt", "x").WriteTo(dir), Stage.Open, "unsafe entry name '../evil.txt': a '..' segment"),
        ["deeper parent"] = (dir => Good().Entry("textures/../../evil.txt", "x").WriteTo(dir), Stage.Open, "a '..' segment"),
        ["absolute path"] = (dir => Good().Entry("/tmp/evil.txt", "x").WriteTo(dir), Stage.Open, "an absolute path"),
        ["backslash"] = (dir => Good().Entry("..\\evil.txt", "x").WriteTo(dir), Stage.Open, "a backslash"),
        ["drive"] = (dir => Good().Entry("C:/evil.txt", "x").WriteTo(dir), Stage.Open, "colon"),
        ["duplicate entry"] = (dir => Good().Entry("texts/hello.txt", "other").WriteTo(dir), Stage.Open, "appears twice"),
        ["no manifest"] = (dir => new PackBuilder().Manifest(null).Entry("blueprints/Main.json", Main).WriteTo(dir), Stage.Open, "no manifest.json"),
        ["manifest not json"] = (dir => new PackBuilder().Manifest("{oops").WriteTo(dir), Stage.Open, "manifest is not valid JSON"),
        ["future format"] = (dir => new PackBuilder().Manifest("""{"format": 2}""").WriteTo(dir), Stage.Open, "format 2 is not supported"),
        ["unsafe manifest entry"] = (dir => new PackBuilder().Manifest("""{"format": 1, "blueprints": [{"name": "M", "entry": "../M.json"}]}""").WriteTo(dir), Stage.Open, "unsafe entry '../M.json'"),
        ["listed blueprint missing"] = (dir => new PackBuilder().Manifest("""{"format": 1, "blueprints": [{"name": "M", "entry": "M.json"}]}""").WriteTo(dir), Stage.Open, "'M.json' is missing"),
        ["bomb over the entry cap"] = (dir => Good().Entry("big.bin", Zeros.Value).WriteTo(dir), Stage.Open, "'big.bin' declares 104857600 bytes"),
        ["directory claims 60000 entries"] = (dir => Write(dir, PackBuilder.WithDeclaredEntryCount(Good().ToBytes(), 60000)), Stage.Open, "declares 60000 entries; at most 10000"),
        ["declared total over the cap"] = (dir => Write(dir, ManyDeclaring(60 * 1024 * 1024)), Stage.Open, "more than 268435456 bytes together"),
        ["bomb with a lying header"] = (dir => Write(dir, PackBuilder.WithDeclaredSize(new PackBuilder().Blueprint("Main", WithAsset("big.bin")).Entry("big.bin", Zeros.Value).ToBytes(), "big.bin", 1000)), Stage.Blueprint, "'big.bin' does not match its checksum"),
        ["unknown component kind"] = (dir => new PackBuilder().Blueprint("Main", """{"root": {"components": [{"kind": "System.IO.File"}]}}""").WriteTo(dir), Stage.Blueprint, "unknown component kind 'System.IO.File'"),
        ["nested 10,000 deep"] = (dir => new PackBuilder().Blueprint("Main", Nested(10_000)).WriteTo(dir), Stage.Blueprint, "depth"),
        ["huge png"] = (dir => new PackBuilder().Blueprint("Main", WithAsset("huge.png")).Entry("huge.png", PackBuilder.PngHeader(60000, 60000)).WriteTo(dir), Stage.Blueprint, "'huge.png' declares 60000 × 60000 pixels; at most 8192 × 8192"),
        ["huge jpeg"] = (dir => new PackBuilder().Blueprint("Main", WithAsset("huge.jpg")).Entry("huge.jpg", PackBuilder.JpegHeader(60000, 60000)).WriteTo(dir), Stage.Blueprint, "60000 × 60000"),
        ["missing asset"] = (dir => new PackBuilder().Blueprint("Main", WithAsset("none.png")).WriteTo(dir), Stage.Blueprint, "asset 'none.png', which the archive does not hold"),
        ["asset outside the archive"] = (dir => new PackBuilder().Blueprint("Main", WithAsset("../../etc/passwd")).WriteTo(dir), Stage.Blueprint, "does not hold"),
        ["asset named by a number"] = (dir => new PackBuilder().Blueprint("Main", """{"root": {"components": [{"kind": "Holder", "Text": {"asset": 5}}]}}""").WriteTo(dir), Stage.Blueprint, "must name an entry"),
        ["blueprint not utf-8"] = (dir => new PackBuilder().Manifest("""{"format": 1, "blueprints": [{"name": "Main", "entry": "b.json"}]}""").Entry("b.json", [0x7B, 0xC3, 0x28, 0x7D]).WriteTo(dir), Stage.Blueprint, "not UTF-8"),
    };

    private static string Write(string dir, byte[] bytes)
    {
        var path = Path.Combine(dir, "test.vfpack");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The fixed seed gives the same bytes in each run. Random data hardly compresses, so this
    /// entry makes up nearly the whole file and its middle is sure to fall inside it.
    /// </summary>
    private static byte[] Noise()
    {
        var bytes = new byte[64 * 1024];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Inverts a run of bytes in the middle of the file, inside the largest entry's data.</summary>
    private static byte[] Damaged(byte[] zip)
    {
        var damaged = zip.ToArray();
        // XOR with 0xFF changes each of the 64 bytes. The zip directory at the end of the file
        // stays intact, so the archive still opens and the damage shows only when the entry is
        // read.
        for (var i = damaged.Length / 2; i < damaged.Length / 2 + 64; i++)
            damaged[i] ^= 0xFF;
        return damaged;
    }

    /// <summary>Five small entries whose headers each claim <paramref name="declared"/> bytes.</summary>
    private static byte[] ManyDeclaring(uint declared)
    {
        // With 60 MB declared, five parts claim 5 × 62914560 = 314572800 bytes, over the total of
        // 268435456, while each alone stays within the limit for one entry. That way the total is
        // what gets refused.
        var builder = Good();
        for (var i = 0; i < 5; i++)
            builder.Entry($"part{i}.bin", "x");
        var zip = builder.ToBytes();
        // The sizes are patched in the finished zip, since the builder writes true ones. Each
        // call's result is the input of the next, so the changes add up.
        for (var i = 0; i < 5; i++)
            zip = PackBuilder.WithDeclaredSize(zip, $"part{i}.bin", declared);
        return zip;
    }

    /// <summary>
    /// Only the names are passed to the theory, which looks up the rest, so each case is reported
    /// under a readable name.
    /// </summary>
    public static TheoryData<string> HostileCases => new(Hostile.Keys);

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void A_hostile_archive_fails_cleanly_with_bounded_memory_and_nothing_written(string name)
    {
        var (build, stage, message) = Hostile[name];
        var path = build(_dir);
        // Taken after the archive is written, so the archive is part of the snapshot and anything
        // added later is a difference.
        var before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray();
        // Where the entry names in the table would end up if they were joined to a folder and
        // written out: beside the temporary folder, in /tmp or in the root.
        string[] escapes = [Path.Combine(Path.GetDirectoryName(_dir)!, "evil.txt"), "/tmp/evil.txt", "/evil.txt"];
        // Files that already exist are noted rather than ruled out, so one left by something else
        // does not fail the test.
        var escapedBefore = escapes.Where(File.Exists).ToArray();
        var decoded = TestTexture.Decoded;
        // Read after the build, so the 100 MB input and its compression are not counted. The
        // figure covers all threads and includes memory already collected, so work on the loading
        // thread counts and a collection cannot hide it.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        var error = Load(path, stage);

        Assert.Contains(message, error.Message);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < 32 * 1024 * 1024, "memory use was not bounded");
        // The decoder counts only after the header check has passed, so an unchanged number shows
        // that no texture was made, not even for the oversized images.
        Assert.Equal(decoded, TestTexture.Decoded);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal(escapedBefore, escapes.Where(File.Exists).ToArray());
    }

    /// <summary>
    /// Returns the error from the expected stage and fails if it comes from the other one: an Open
    /// case must give no archive, and a Blueprint case must first open without error.
    /// </summary>
    private ArchiveException Load(string path, Stage stage)
    {
        var open = AssetArchive.OpenAsync(path);
        Pump(open);
        if (stage == Stage.Open)
        {
            Assert.Null(open.Result);
            return open.Error!;
        }
        Assert.Null(open.Error);
        // Closed on leaving the method, also when a check fails, so the file is not held open when
        // the folder is deleted.
        using var archive = open.Result!;
        var load = archive.LoadBlueprintAsync("Main");
        Pump(load);
        Assert.Null(load.Result);
        return load.Error!;
    }
}
