/*
 * Follows a finished video from the app's data folder into the user's gallery and checks what the
 * gallery then lists. Ready hands a recording over and waits for the answer; Publish makes the
 * gallery call and waits for it to end. That order matters, since a gallery call for a name that
 * was not handed over fails. Two tests go round the host: one calls GalleryPublisher from many
 * threads at once, the other gives GalleryFolder made-up settings.
 */
using Versefold.Host;
using Versefold.Shell;

namespace Versefold.Tests.App.Host;

public class GalleryTests : IDisposable
{
    private readonly HostHandOff _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A folder under the test's own root. HostHandOff only names it, so a test that puts files
    /// there must create it first.
    /// </summary>
    private string Gallery => _h.Host.GalleryPath;

    /// <summary>A recording handed over with its sound, answered, ready for the gallery call.</summary>
    private string Ready(string name)
    {
        var video = _h.Recording(name, 0.5, withAudio: true);
        HostCalls.Call("WithAudiocreateVideo", _h.DataFolder, name);
        // Earlier answers stay in the list, so the wait is for one more than it holds now, counted
        // before any further frame runs.
        _h.AwaitAnswers(_h.Answers().Length + 1);
        return video;
    }

    private void Publish(string name)
    {
        HostCalls.Call("RefressGellary", name);
        // Either outcome ends the wait, so a publish that fails shows up in the test's assertions
        // and not as a timeout.
        _h.Until(() => _h.Host.CurrentExport.Stage is ExportStage.Published or ExportStage.Failed && _h.Host.Work.Running == 0, "the publish");
    }

    [Fact]
    public void The_finished_video_moves_into_the_gallery_and_the_user_is_told_where()
    {
        var video = Ready("Versefold-231226-101500.mp4");
        // Read before the publish, because the source is gone afterwards.
        var bytes = File.ReadAllBytes(video);
        Publish("Versefold-231226-101500.mp4");

        var published = Path.Combine(Gallery, "Versefold-231226-101500.mp4");
        Assert.Equal((ExportStage.Published, published), (_h.Host.CurrentExport.Stage, _h.Host.CurrentExport.PublishedPath));
        Assert.Equal(bytes, File.ReadAllBytes(published));
        Assert.False(File.Exists(video));
        Assert.Equal([published], Directory.GetFiles(Gallery)); // no temporary file left
        Assert.Equal("Saved to " + published, _h.Host.Toasts.Shown[^1]);
        Assert.Equal([published], _h.Host.Gallery.Newest);
    }

    [Fact]
    public void A_name_already_in_the_gallery_is_never_replaced()
    {
        Directory.CreateDirectory(Gallery);
        var earlier = Path.Combine(Gallery, "Versefold-231226-101500.mp4");
        File.WriteAllText(earlier, "an earlier video");
        // The plain name and "-2" are both taken, so the next free name is the one ending in "-3".
        File.WriteAllText(Path.Combine(Gallery, "Versefold-231226-101500-2.mp4"), "another one");

        Ready("Versefold-231226-101500.mp4");
        Publish("Versefold-231226-101500.mp4");

        Assert.Equal("an earlier video", File.ReadAllText(earlier));
        Assert.Equal(Path.Combine(Gallery, "Versefold-231226-101500-3.mp4"), _h.Host.CurrentExport.PublishedPath);
    }

    [Fact]
    public void A_gallery_call_for_a_video_never_handed_over_fails_clearly_and_publishes_nothing()
    {
        // The file lies in the data folder under the right name, but no hand-over was made for it:
        // being on disk is not enough to be published.
        File.WriteAllText(Path.Combine(_h.DataFolder, "Versefold-231226-101500.mp4"), "half a recording");
        Publish("Versefold-231226-101500.mp4");

        Assert.Equal(ExportStage.Failed, _h.Host.CurrentExport.Stage);
        Assert.Contains("no finished video named 'Versefold-231226-101500.mp4'", _h.Host.Toasts.Shown[^1]);
        Assert.False(Directory.Exists(Gallery));
    }

    [Fact]
    public void A_gallery_that_cannot_be_written_keeps_the_video_where_it_was()
    {
        var video = Ready("Versefold-231226-101500.mp4");
        // A plain file named Videos takes the place of the gallery's parent folder, so the folder
        // cannot be created. Unlike removed permissions, this also fails for a root user.
        File.WriteAllText(Path.Combine(_h.Root, "Videos"), "a file where the folder should be");
        Publish("Versefold-231226-101500.mp4");

        Assert.Equal(ExportStage.Failed, _h.Host.CurrentExport.Stage);
        Assert.StartsWith("The video could not be saved to the gallery: ", _h.Host.Toasts.Shown[^1]);
        Assert.EndsWith("; it is kept in " + video, _h.Host.Toasts.Shown[^1]);
        Assert.True(File.Exists(video));
    }

    [Fact]
    public void The_gallery_lists_finished_videos_newest_first_and_never_a_publish_under_way()
    {
        Directory.CreateDirectory(Gallery);
        var now = DateTime.UtcNow;
        string Video(string name, int minutesAgo)
        {
            var path = Path.Combine(Gallery, name);
            File.WriteAllText(path, name);
            // The times are set by hand so that the order does not depend on how quickly the files
            // are written.
            File.SetLastWriteTimeUtc(path, now.AddMinutes(-minutesAgo));
            return path;
        }
        var old = Video("Versefold-011226-090000.mp4", 60);
        var newest = Video("Versefold-231226-101500.mp4", 1);
        // This file and the next two are the newest of all, so they would head the list if the
        // gallery let them through.
        Video(".Versefold-231226-101600.mp4.0a1b.partial", 0);
        Video(".hidden.mp4", 0);
        Video("notes.txt", 0);

        HostCalls.Call("LoadVideo");
        Assert.Equal([newest, old], _h.Host.Gallery.Newest);
    }

    /// <summary>
    /// An absolute XDG_VIDEOS_DIR wins over the tool's answer; a relative one is passed over. An
    /// answer equal to the home folder counts as unset. In the file, the last assignment wins,
    /// escaped quotes are unescaped, and $HOME is filled in at the start of a quoted value. A value
    /// with any other expansion is dropped whole, which leads to Videos in the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Folders => new()
    {
        // XDG_VIDEOS_DIR, what xdg-user-dir says, user-dirs.dirs, the gallery folder
        { "/media/films", "/elsewhere", null, "/media/films/Versefold" },
        { "relative/films", null, null, "/home/u/Videos/Versefold" },
        { null, "/home/u/Filme", null, "/home/u/Filme/Versefold" },
        { null, "/home/u", null, "/home/u/Videos/Versefold" }, // the tool's answer when nothing is set
        { null, null, "XDG_VIDEOS_DIR=\"$HOME/Movies\"", "/home/u/Movies/Versefold" },
        { null, null, "XDG_VIDEOS_DIR=\"/srv/video\"\n", "/srv/video/Versefold" },
        { null, null, "XDG_VIDEOS_DIR=\"$HOME/My \\\"Clips\\\"\"", "/home/u/My \"Clips\"/Versefold" },
        { null, null, "XDG_VIDEOS_DIR=\"$HOME/a\"\nXDG_VIDEOS_DIR=\"$HOME/b\"", "/home/u/b/Versefold" },
        { null, null, "# XDG_VIDEOS_DIR=\"/commented\"\nXDG_MUSIC_DIR=\"$HOME/Music\"", "/home/u/Videos/Versefold" },
        { null, null, "XDG_VIDEOS_DIR=$HOME/unquoted", "/home/u/Videos/Versefold" },
        { null, null, "XDG_VIDEOS_DIR=\"$(rm -rf ~)/x\"", "/home/u/Videos/Versefold" }, // never run, never expanded
        { null, null, "XDG_VIDEOS_DIR=\"$XDG_DATA_HOME/v\"", "/home/u/Videos/Versefold" },
        { null, null, "XDG_VIDEOS_DIR=\"$HOME/\"", "/home/u/Videos/Versefold" }, // the home folder itself means unset
    };

    [Fact]
    public void Videos_of_one_name_published_at_once_each_get_their_own_name_and_none_is_lost()
    {
        var gallery = Path.Combine(_h.Root, "racing gallery");
        var sources = Enumerable.Range(0, 12).Select(i =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(_h.Root, $"export {i}")).FullName;
            var file = Path.Combine(folder, "Versefold-231226-101500.mp4");
            File.WriteAllText(file, $"video {i}");
            return file;
        }).ToArray();

        var published = new string[sources.Length];
        // Each pass writes only its own slot, so the array needs no lock, and Parallel.For returns
        // when all twelve are done.
        Parallel.For(0, sources.Length, i => published[i] = GalleryPublisher.Publish(sources[i], gallery));

        Assert.Equal(sources.Length, published.Distinct().Count());
        // Different names alone would not show a lost video, so the contents are compared too.
        // Both sides are sorted because timing decides which video gets the plain name.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"video {i}").Order(), published.Select(File.ReadAllText).Order());
        // The folder holds the published files and nothing else, so no temporary file is left
        // behind.
        Assert.Equal(published.Order(), Directory.GetFiles(gallery).Order());
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_gallery_is_Versefold_in_the_users_videos_folder(string? variable, string? tool, string? userDirs, string expected)
    {
        var config = Directory.CreateDirectory(Path.Combine(_h.Root, "config")).FullName;
        if (userDirs != null)
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);
        // Resolve takes its variables, home folder and tool as arguments, so the settings of the
        // machine running the test play no part. XDG_CONFIG_HOME leads it to the user-dirs.dirs
        // written above, or to an empty folder when the row gives null.
        string? Variable(string name) => name switch
        {
            "XDG_VIDEOS_DIR" => variable,
            "XDG_CONFIG_HOME" => config,
            _ => null,
        };
        Assert.Equal(expected, GalleryFolder.Resolve(Variable, "/home/u", () => tool));
    }
}
