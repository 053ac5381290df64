using System.Diagnostics;
using Versefold.Host;
using Versefold.Platform.Host;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Host;

/// <summary>
/// The headless app with the desktop host, a private app-data folder with real recordings made by
/// ffmpeg, a private gallery, and every host message the host sends.
/// </summary>
public sealed class HostHandOff : IDisposable
{
    public HostHandOff()
    {
        Root = Directory.CreateTempSubdirectory("vf-handoff-").FullName;
        DataFolder = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
        Host.GalleryPath = Path.Combine(Root, "Videos", "Versefold");
        App.Engine.Host.Handled += (m, _) => { lock (Sent) Sent.Add(m); };
    }

    public AppFixture App { get; } = new();
    public DesktopHost Host => App.Session.Host;
    public string Root { get; }
    public string DataFolder { get; }
    public List<HostMessage> Sent { get; } = new();

    public HostMessage[] Answers()
    {
        lock (Sent)
            return Sent.Where(m => m.Receiver == Answer.Receiver).ToArray();
    }

    /// <summary>A silent H.264 recording of <paramref name="seconds"/> at 30 fps in the app's folder.</summary>
    public string Recording(string name, double seconds, bool withAudio = false)
    {
        var path = Path.Combine(DataFolder, name);
        string[] sound = withAudio ? ["-f", "lavfi", "-i", $"sine=frequency=330:duration={seconds}"] : [];
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", $"testsrc=size=180x320:rate=30:duration={seconds}", .. sound,
            "-c:v", "libx264", "-pix_fmt", "yuv420p", .. (withAudio ? new[] { "-c:a", "aac" } : []), "file:" + path]);
        return path;
    }

    /// <summary>A tone of <paramref name="seconds"/> as MP3.</summary>
    public string Song(string name, double seconds)
    {
        var path = Path.Combine(Root, name);
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", $"sine=frequency=440:duration={seconds}", "-c:a", "libmp3lame", "file:" + path]);
        return path;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the host's ffmpeg work runs meanwhile.</summary>
    public void Until(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("still waiting for " + what);
            App.Frames();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames until the host has answered <paramref name="count"/> hand-overs and is idle.</summary>
    public HostMessage[] AwaitAnswers(int count = 1)
    {
        Until(() => Answers().Length >= count && Host.Work.Running == 0, "the host's answer");
        return Answers();
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
