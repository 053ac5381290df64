/*
 * Changes settings through a running host and reads them back through a second DesktopSettings on
 * the same settings.json, so a value passes only if it reached the disk. AppFixture supplies the
 * engine, the session and the configuration folder, and a temporary directory holds the chosen
 * output folder. The sound test also changes an environment variable of the whole process and puts
 * it back.
 */
using Versefold.Host;
using Versefold.Platform.Storage;

namespace Versefold.Tests.App.Host;

/// <summary>The settings card's values: kept in the settings file, read back on the next start, used where videos go.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly AppFixture _app = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-settings-").FullName;

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_dir, true);
    }

    private DesktopHost Host => _app.Session.Host;
    /// <summary>
    /// Builds a new store and new settings at every read, so it sees what is in the file at that
    /// moment and no value held in memory.
    /// </summary>
    private DesktopSettings NextStart => new(new KeyValueStore(Path.Combine(_app.ConfigFolder, "settings.json")));

    [Fact]
    public void A_chosen_output_folder_takes_the_next_videos_and_is_there_on_the_next_start()
    {
        // Neither of the two levels exists yet, so the change has to create the whole path.
        var folder = Path.Combine(_dir, "my videos", "new");

        Host.ChangeOutputFolder(folder);

        Assert.True(Directory.Exists(folder));
        Assert.Equal(folder, Host.GalleryPath);
        Assert.Equal(folder, NextStart.OutputFolder);
        Assert.Equal($"videos now go to {folder}", Host.Panel.Status);
        using var fresh = new DesktopHost(_app.Engine);
        Assert.Equal(folder, fresh.GalleryPath); // a host made afresh reads it
    }

    /// <summary>
    /// Both paths fail on Linux even for root, so the test does not depend on the user's
    /// permissions.
    /// </summary>
    [Theory]
    [InlineData("/proc/versefold-videos")] // cannot be made
    [InlineData("/dev/null/videos")] // under a file
    public void A_folder_that_cannot_take_videos_is_refused_with_the_reason_and_nothing_changes(string folder)
    {
        var before = Host.GalleryPath;

        Host.ChangeOutputFolder(folder);

        Assert.Equal(before, Host.GalleryPath);
        // Null shows that the refused folder was not written to the file either.
        Assert.Null(NextStart.OutputFolder);
        Assert.StartsWith($"videos cannot go to {folder}: ", Host.Panel.Status);
    }

    [Theory]
    [InlineData(480, 480)]
    [InlineData(1080, 1080)]
    [InlineData(1000, DesktopSettings.DefaultExportWidth)] // not an export width
    public void The_export_width_is_one_of_the_four_and_kept(int chosen, int kept)
    {
        // An unlisted width is not moved to the nearest one: 1000 gives the default.
        Host.Settings.ExportWidth = chosen;
        Assert.Equal(kept, NextStart.ExportWidth);
    }

    [Fact]
    public void The_sound_output_is_kept_and_handed_to_the_sound_library_unless_the_user_set_one()
    {
        var before = Environment.GetEnvironmentVariable(AudioOutputs.SinkVariable);
        try
        {
            Host.Settings.AudioDevice = "alsa_output.usb-headset";
            Assert.Equal("alsa_output.usb-headset", NextStart.AudioDevice);

            // Null removes the variable, which is the case where Apply fills it from the settings.
            Environment.SetEnvironmentVariable(AudioOutputs.SinkVariable, null);
            AudioOutputs.Apply(NextStart);
            Assert.Equal("alsa_output.usb-headset", Environment.GetEnvironmentVariable(AudioOutputs.SinkVariable));

            // A variable that already has a value wins over the stored device.
            Environment.SetEnvironmentVariable(AudioOutputs.SinkVariable, "the user's own");
            AudioOutputs.Apply(NextStart);
            Assert.Equal("the user's own", Environment.GetEnvironmentVariable(AudioOutputs.SinkVariable));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AudioOutputs.SinkVariable, before);
        }
    }
}
