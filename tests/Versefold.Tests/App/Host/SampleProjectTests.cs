/*
 * Follows the sample project from its creation to a playing preview. The test first checks the
 * files and lyrics that SampleProject.Create names, then hands the host a task that creates the
 * project, boots the app and steps frames until template and song are both in place. The messages
 * collected on the way show that the project was opened by a single LoadTemplate message.
 */
using Versefold.Host;
using Versefold.Lyrics;
using Versefold.Preview;
using Versefold.Templates;

namespace Versefold.Tests.App.Host;

public class SampleProjectTests
{
    [Fact]
    public void The_desktop_opens_the_sample_project_once_the_splash_hands_over_and_it_plays()
    {
        var project = SampleProject.Create()!;
        Assert.Equal("Sunset Glow", project.Blueprint);
        Assert.True(File.Exists(project.Song) && File.Exists(project.Lyrics) && File.Exists(SampleProject.Photo));
        Assert.Equal([SampleProject.Photo], project.Photos);
        Assert.NotEmpty(LyricsDocument.Load(project.Lyrics)._LyricalContent);

        using var app = new AppFixture();
        var sent = new List<Versefold.Platform.Host.HostMessage>();
        app.Engine.Host.Handled += (m, _) => sent.Add(m);
        // Set before Boot and given as a task, so the project may still be in the making while the
        // splash runs.
        app.Session.Host.StartupProject = Task.Run(SampleProject.Create);
        app.Session.Boot("Splash");
        // Carries the app past the splash before the loop looks at the loader and the controllers.
        app.Seconds(2.6f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The song decodes while the template loads; whichever ends last starts the preview.
        while (LoadTemplate.instance is not { IsDataLoading: false, isBundleLoading: false } || SettingController.instance!.CurrentTemplate == null
               || Versefold.Shell.ExportController.instance!.AudioPath != project.Song)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the sample project did not open");
            app.Frames();
            Thread.Sleep(1);
        }
        // Loaded is not yet playing: another second lets the music and the lyric animation start
        // before they are checked.
        app.Seconds(1f);

        var sync = SettingController.instance!.CurrentTemplateData!._myLyricSynchronizer!;
        Assert.True(Versefold.Media.SelectMusic.instance!._AudioSource!.isPlaying);
        Assert.True(sync.IsLyricalAnimationStarted);
        Assert.Equal(project.Song, Versefold.Shell.ExportController.instance!.AudioPath);
        // A gallery entry's message is the archive path and the blueprint name joined by '?'; the
        // same pair ends the text checked below.
        Assert.Equal(project.Template + "?" + project.Blueprint, app.Session.Host.Panel.Template!.Message);
        var opened = sent.Single(m => m.Receiver == "LoadTemplate");
        Assert.Equal("LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate", opened.Method);
        // The parts are told apart only by their place between the '?' marks: photo, song, lyrics,
        // template, blueprint.
        Assert.Equal(string.Join('?', SampleProject.Photo, project.Song, project.Lyrics, project.Template, project.Blueprint), opened.Text);
        Assert.True(SettingController.instance._ImageParent!.ActiveSelf);
    }
}
