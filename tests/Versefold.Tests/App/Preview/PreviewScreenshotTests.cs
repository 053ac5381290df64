using AudioSynchronizer;
using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Tests.Platform.Renderers;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.App.Preview;

/// <summary>The preview screen as the user sees it, drawn for real and compared with a stored picture.</summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class PreviewScreenshotTests
{
    /// <summary>Where the sample project's lyric line, the sun's flare and the photo sit in the 360 × 640 window.</summary>
    public static readonly PictureRegion[] Regions =
    [
        new("the lyric area", 100, 140, 160, 50),
        new("the flare", 145, 195, 70, 65),
        new("the photo slot", 80, 56, 200, 358),
    ];

    [Fact]
    public void The_sample_project_three_seconds_in()
    {
        var project = SampleProject.Create()!;
        using var screen = new ScreenScope(360, 640);
        RandomSource.Seed(3);
        Spectrolizer.spectrumValue = 0f;
        using var p = new PreviewApp();
        p.App.Engine.HasGraphics = true;

        // The song and the photo are loaded as a project loads them, the song unheard until the template starts it: what the mix
        // has heard before steers the beat detection, and from the template's placement on every
        // frame is then the same on every run.
        p.Loader.IsDataLoading = true;
        p.App.Engine.TimeScale = 1f;
        Versefold.Media.SelectMusic.instance!.GetSelectedMusicPath(project.Song, project.Lyrics, false);
        p.RunUntil(() => p.Session.AudioPath == project.Song, "the song");
        Versefold.Media.SelectImage.instance!.GetSelectedImgPath(project.Photos.Single(), false);
        p.RunUntil(() => p.Session._UserImage != null, "the photo");
        p.AlignToMixBlock();
        p.Send("LoadTemplate", "LoadMySingleTemplate", project.Template + "?" + project.Blueprint);
        p.StepSlowlyUntil(() => p.Controller.CurrentTemplate != null);
        p.Seconds(LoadTemplateStart + 3f);
        Assert.True(p.Music.isPlaying);

        var shot = Path.Combine(Directory.CreateTempSubdirectory("vf-shot-").FullName, "preview.png");
        ScreenCapture.CaptureScreenshot(shot);
        p.Frames();
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        ReferencePicture.AssertMatches(picture.Rgba, picture.Width, picture.Height, "preview-sample-project-3s", 0.97, Regions);
        Directory.Delete(Path.GetDirectoryName(shot)!, true);
    }

    private const float LoadTemplateStart = Versefold.Templates.LoadTemplate.StartDelay;
}
