using System.Diagnostics;
using Versefold.Lyrics;
using Versefold.Platform.Archives;
using Versefold.Platform.Audio;
using Versefold.Platform.Storage;
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Storage;

/// <summary>
/// Paths that are not regular files (a FIFO nobody writes to, /dev/zero, a folder) handed to
/// every reader of user files: each refuses at once, none waits on the pipe or reads the device.
/// </summary>
public class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-regular-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Fifo()
    {
        var path = Path.Combine(_dir, "fifo");
        if (!File.Exists(path))
            using (var mkfifo = Process.Start("mkfifo", [path]))
                mkfifo.WaitForExit();
        return path;
    }

    private string PathOf(string kind) => kind switch
    {
        "fifo" => Fifo(),
        "device" => "/dev/zero",
        "folder" => _dir,
        _ => throw new ArgumentException(kind),
    };

    // A settings path that is a folder is no settings file at all: nothing is read, nothing said.
    public static TheoryData<string, string> Readers() =>
        Cross(["lyrics", "song", "archive", "video", "bytes"], ["fifo", "device", "folder"], ("settings", "fifo"), ("settings", "device"));

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task Every_reader_refuses_a_path_that_is_not_a_regular_file_at_once(string reader, string kind)
    {
        var path = PathOf(kind);
        var read = Task.Run(() => Read(reader, path));
        var complaint = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(complaint);
    }

    [Fact]
    public void A_read_stops_at_its_cap_whatever_the_size_the_file_reported()
    {
        var path = Path.Combine(_dir, "big.json");
        File.WriteAllBytes(path, new byte[1000]);
        Assert.Equal(1000, RegularFile.ReadAllBytes(path, 1000).Length);
        var refused = Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, 999));
        Assert.Contains("at most 999", refused.Message);

        // /proc files are regular files that report a size of 0 and hold far more: the cap holds while reading.
        Assert.Equal(0, new FileInfo("/proc/self/maps").Length);
        Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes("/proc/self/maps", 100));
        Assert.NotEmpty(RegularFile.ReadAllBytes("/proc/self/maps", 1 << 24));
    }

    /// <summary>The reader's complaint, or null when it read the path without one.</summary>
    private static string? Read(string reader, string path)
    {
        try
        {
            switch (reader)
            {
                case "lyrics":
                    LyricsDocument.Load(path);
                    break;
                case "settings":
                    var log = new List<string>();
                    Versefold.Platform.Core.Log.Listener = log.Add;
                    try
                    {
                        _ = new KeyValueStore(path).GetInt("x");
                    }
                    finally
                    {
                        Versefold.Platform.Core.Log.Listener = null;
                    }
                    return log.FirstOrDefault(l => l.Contains("unreadable"));
                case "song":
                    AudioDecoder.Decode(path, TimeSpan.FromSeconds(30));
                    break;
                case "archive":
                    AssetArchive.Open(path).Dispose();
                    break;
                case "video":
                    VideoProbe.Probe(path, 1024, TimeSpan.FromSeconds(30));
                    break;
                case "bytes":
                    RegularFile.ReadAllBytes(path, 1 << 20);
                    break;
            }
            return null;
        }
        catch (Exception e) when (e is LyricsException or AudioDecodeException or ArchiveException or VideoException or IOException)
        {
            return e.Message;
        }
    }

    private static TheoryData<string, string> Cross(string[] a, string[] b, params (string, string)[] more)
    {
        var data = new TheoryData<string, string>();
        foreach (var x in a)
            foreach (var y in b)
                data.Add(x, y);
        foreach (var (x, y) in more)
            data.Add(x, y);
        return data;
    }
}
