/*
 * Runs a full export with HOME set to a folder that does not exist, then follows the path printed
 * on stdout to a whole video under that home. The settings file must be there too, and the
 * recordings folder must be empty.
 */
namespace Versefold.Tests.App.Cli;

/// <summary>A user whose home folder is not made yet (a new account, a container) and sets no XDG folders.</summary>
public sealed class MissingHomeTests : IDisposable
{
    private readonly ExportWorkspace _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public async Task An_export_makes_the_home_folders_it_needs_and_saves_the_video_there()
    {
        // Two levels are missing, and the names hold spaces and non-ASCII letters.
        var home = Path.Combine(_w.Folder, "home not made yet", "ユーザー");
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["VERSEFOLD_CONFIG_DIR"] = "",
            ["XDG_CONFIG_HOME"] = "",
            ["XDG_DATA_HOME"] = "",
            ["XDG_VIDEOS_DIR"] = "",
        };

        var (exitCode, stdout, stderr) = await ExportProcess.Start(_w.ExportWith(environment)).Finish(TimeSpan.FromMinutes(4));

        Assert.True(exitCode == 0, stderr);
        var video = stdout.Trim();
        Assert.StartsWith(home + Path.DirectorySeparatorChar, video);
        ExportWorkspace.AssertWhole(video);
        Assert.True(File.Exists(Path.Combine(home, ".config", "versefold", "settings.json")));
        // GetFiles throws if the folder is missing, so this also proves it was made.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, ".local", "share", "versefold", "recordings")));
    }
}
