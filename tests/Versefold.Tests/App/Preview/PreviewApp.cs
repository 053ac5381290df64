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

    public IEnumerable<HostCallRecord> Calls(string name) => App.Session.Host.Calls.Calls.Where(c => c.Call == name);

    public void Dispose() => App.Dispose();
}
