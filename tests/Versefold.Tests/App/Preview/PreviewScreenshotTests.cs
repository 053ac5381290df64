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
        using var screen = new ScreenScope(360, 640);
        using var p = new PreviewApp();
        OpenSampleProject(p);

        var picture = Screenshot(p);
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        ReferencePicture.AssertMatches(picture.Rgba, picture.Width, picture.Height, "preview-sample-project-3s", 0.97, Regions);
    }

    [Fact]
    public void The_lyrics_draw_only_inside_the_preview()
    {
        using var screen = new ScreenScope(360, 640);
        using var p = new PreviewApp();
        OpenSampleProject(p);
        p.App.Engine.TimeScale = 0f;
        var with = Screenshot(p);
        var sync = p.Controller.CurrentTemplate!.GetComponent<Versefold.Templates.TemplateData>()!._myLyricSynchronizer!;
        foreach (var slot in sync._LyricalTextData)
            foreach (var text in slot._Text.Concat<Versefold.Platform.UI.Text>(slot._RichText))
                text.Value = "";
        var without = Screenshot(p);

        var preview = Regions.Single(r => r.Name == "the photo slot");
        var changed = 0;
        for (var y = 0; y < with.Height; y++)
            for (var x = 0; x < with.Width; x++)
            {
                var i = (y * with.Width + x) * 4;
                if (Math.Abs(with.Rgba[i] - without.Rgba[i]) + Math.Abs(with.Rgba[i + 1] - without.Rgba[i + 1]) + Math.Abs(with.Rgba[i + 2] - without.Rgba[i + 2]) < 24)
                    continue;
                changed++;
                Assert.True(x >= preview.X && x < preview.X + preview.Width && y >= preview.Y && y < preview.Y + preview.Height,
                    $"a lyric draws outside the preview at ({x}, {y})");
            }
        Assert.True(changed > 100, "the lyrics did not show");
    }

    /// <summary>
    /// The song and the photo are loaded as a project loads them, the song unheard until the
    /// template starts it: what the mix has heard before steers the beat detection, and from the
    /// template's placement on every frame is then the same on every run.
    /// </summary>
    private static void OpenSampleProject(PreviewApp p)
    {
        var project = SampleProject.Create()!;
        RandomSource.Seed(3);
        Spectrolizer.spectrumValue = 0f;
        p.App.Engine.HasGraphics = true;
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
    }

    /// <summary>The next frame as drawn on the screen.</summary>
    private static DecodedImage Screenshot(PreviewApp p)
    {
        var folder = Directory.CreateTempSubdirectory("vf-shot-").FullName;
        var shot = Path.Combine(folder, "preview.png");
        ScreenCapture.CaptureScreenshot(shot);
        p.Frames();
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot));
        Directory.Delete(folder, true);
        return picture;
    }

    private const float LoadTemplateStart = Versefold.Templates.LoadTemplate.StartDelay;
}
