/*
 * Has ffmpeg synthesise three portrait stills and one clip into a folder that must already exist.
 * Make chooses colours and seeds, Photo builds the filter graph for one still, and BokehAlpha
 * writes the expression that places its discs. A still's seed feeds both the discs and the
 * gradient.
 */
namespace Versefold.Content;

/// <summary>Sample photos and a short clip, drawn by ffmpeg's own generators.</summary>
public static class SamplePictures
{
    public static void Make(string folder)
    {
        Photo(folder, "photo.jpg", "0x1b1464", "0xd4145a", "0xfbb03b", 11);
        Photo(folder, "photo2.jpg", "0x0f2027", "0x2c5364", "0x00c9ff", 23);
        Photo(folder, "photo3.jpg", "0x42275a", "0x734b6d", "0xff9a8b", 37);
        // The hue makes one full turn in the clip's 8 s, so it is half way round at t = 4 and back
        // at its start at the end.
        Ffmpeg.Run("-f", "lavfi", "-i", "gradients=s=720x1280:c0=0x12c2e9:c1=0xc471ed:c2=0xf64f59:n=3:speed=0.015:d=8:r=30",
            "-vf", "hue=H=2*PI*t/8,format=yuv420p", "-c:v", "libx264", "-preset", "veryfast", "-t", "8",
            "file:" + Path.Combine(folder, "clip.mp4"));
    }

    private static string BokehAlpha(int seed)
    {
        var random = new Random(seed);
        var expression = "0";
        for (var i = 0; i < 14; i++)
        {
            var x = random.Next(0, 1080);
            var y = random.Next(0, 1920);
            var r = random.Next(30, 140);
            var a = random.Next(35, 110);
            // Each pass wraps the previous expression, so the last disc is tested first and wins
            // where discs overlap; a pixel outside them all falls through to alpha 0. The commas
            // would split the filter graph if Photo did not put the expression in quotes.
            expression = $"if(lt(hypot(X-{x},Y-{y}),{r}),{a},{expression})";
        }
        return expression;
    }

    private static void Photo(string folder, string name, string c0, string c1, string c2, int seed)
    {
        // Soft gradient, bokeh-like blurred circles, a vignette and some grain.
        var filter = "[0]format=rgb24[bg];" +
                     $"[1]format=rgba,geq=r='255':g='238':b='215':a='{BokehAlpha(seed)}'[dots];" +
                     "[dots]gblur=sigma=10[soft];[bg][soft]overlay,vignette=PI/4,noise=alls=5:allf=t,format=yuvj420p";
        // Input order matters: the graph calls the gradient [0] and the transparent canvas for the
        // discs [1].
        Ffmpeg.Run("-f", "lavfi", "-i", $"gradients=s=1080x1920:c0={c0}:c1={c1}:c2={c2}:n=3:seed={seed}:d=1",
            "-f", "lavfi", "-i", "color=c=black@0:s=1080x1920:d=1,format=rgba",
            "-filter_complex", filter, "-frames:v", "1", "-q:v", "3", "file:" + Path.Combine(folder, name));
    }
}
