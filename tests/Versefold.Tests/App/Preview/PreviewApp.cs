using Versefold.Host;
using Versefold.Media;
using Versefold.Platform.Audio;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Tests.App.Preview;

/// <summary>The whole app booted on the preview screen, driven by host messages as the phone app sends them.</summary>
public sealed class PreviewApp : IDisposable
{
    public PreviewApp(Action<ExportController>? beforeBoot = null)
    {
        App = new AppFixture();
        if (beforeBoot != null)
        {
            // The session state survives scene changes: fill it on a first scene, then enter the preview.
            App.Session.Boot("Splash");
            beforeBoot(ExportController.instance!);
        }
        App.Session.Boot("PreviewScreen");
        App.Frames();
    }

    public AppFixture App { get; }
    public SettingController Controller => SettingController.instance!;
    public ExportController Session => ExportController.instance!;
    public LoadTemplate Loader => LoadTemplate.instance!;
    public AudioSource Music => SelectMusic.instance!._AudioSource!;
    public IReadOnlyList<string> LogLines => App.LogLines;

    /// <summary>Sends a host message and runs the frame that delivers it.</summary>
    public void Send(string receiver, string method, string text = "")
    {
        App.Engine.Host.Send(receiver, method, text);
        App.Frames();
    }

    public void Frames(int n = 1) => App.Frames(n);
    public void Seconds(float s) => App.Seconds(s);

    /// <summary>Runs frames until work on a worker (a decode, an archive) has finished and the frame loop has seen it.</summary>
    public void RunUntil(Func<bool> done, string what = "the load")
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), what + " did not finish");
            App.Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps one frame at a time, giving work on a worker time to finish between frames, so it is
    /// seen on the same frame on every run.
    /// </summary>
    public void StepSlowlyUntil(Func<bool> done)
    {
        for (var i = 0; i < 50 && !done(); i++)
        {
            Thread.Sleep(150);
            App.Frames();
        }
        Assert.True(done(), "the work did not finish");
    }

    /// <summary>
    /// Steps to a frame where the mix starts a new loudness block (three 1/60 s frames make one
    /// 50 ms block): a song started there is measured the same way on every run.
    /// </summary>
    public void AlignToMixBlock()
    {
        while (App.Engine.FrameCount % 3 != 0)
            App.Frames();
    }

    public IEnumerable<HostCallRecord> Calls(string name) => App.Session.Host.Calls.Calls.Where(c => c.Call == name);

    public void Dispose() => App.Dispose();
}
