using Versefold.Export;
using Versefold.Host;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Platform.Scenes;
using Versefold.Shell;

namespace Versefold.Tests.App.Export;

/// <summary>
/// The whole app entered on the export screen with a session state filled as the preview leaves
/// it: a small template, a synthesised song, recordings in a temporary data folder.
/// </summary>
public sealed class ExportApp : IDisposable
{
    /// <summary>A template with one camera and one user-tuned colour effect; a photo template unless told otherwise.</summary>
    public static string Template(bool black = false) => $$$"""
        {"name": "Tiny", "root": {"name": "Tiny", "id": "root", "rect": "stretch", "components": [
          {"kind": "TemplateData", "_Cameras": [{"ref": "camera"}], "IsBlackBackgroundTheme": {{{(black ? "true" : "false")}}},
           "_SynchronizablePlugins": {"_SynchronizeColors": [{"ref": "colour"}]},
           "AllUsedSynchronizablePlugins": {"_SynchronizeColors": [{"ref": "colour"}], "_SynchronizeScale": [{"ref": "scale"}]}}],
         "children": [
          {"name": "Camera", "components": [{"kind": "Camera", "id": "camera"}], "children": [
            {"name": "Effects", "rect": {}, "components": [
              {"kind": "SynchronizeColor", "id": "colour", "Beats": 12},
              {"kind": "SynchronizeScale", "id": "scale", "Beats": 9}]}]}]}}
        """;

    private readonly string? _previousData;

    public ExportApp(int width = 360, float songSeconds = 1f, int apiLevel = 29, Action<ExportController>? fill = null,
        string? template = null, Action<AppFixture>? beforeExport = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("vf-data-").FullName;
        _previousData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", DataFolder);
        (Screen.Width, Screen.Height) = (720, 1280);
        App = new AppFixture(apiLevel: apiLevel);
        App.Session.Boot("Splash");
        beforeExport?.Invoke(App);
        var s = ExportController.instance!;
        s.QualityWidth = width;
        s.androidVersion = apiLevel;
        s.audioClip = Song(songSeconds);
        s.AudioPath = "/music/song.mp3";
        s._LyricsStyle = BlueprintReader.Parse(template ?? Template(), App.Engine.Kinds, "template", reachesScene: false);
        (s.Beats, s.Smoothness) = (15f, 3f);
        fill?.Invoke(s);
        App.Session.Boot("ExportScreen");
    }

    public AppFixture App { get; }
    public string DataFolder { get; }
    public string RecordingsFolder => Mp4Recorder.RecordingsFolder;
    public ApplyExportSettings Export => ApplyExportSettings.instance!;
    public ReplayCam Driver => ReplayCam.instance!;
    public ExportController Session => ExportController.instance!;
    public AddAudioLoding AddAudioLoding => AddAudioLoding.instance!;
    public DesktopHost Host => App.Session.Host;
    public IReadOnlyList<string> LogLines => App.LogLines;

    /// <summary>A quiet two-tone song of the given length, made in memory.</summary>
    public static AudioClip Song(float seconds)
    {
        var frames = (int)(seconds * AudioMixer.SampleRate);
        var data = new float[frames * AudioMixer.Channels];
        for (var i = 0; i < frames; i++)
            data[2 * i] = data[2 * i + 1] = 0.2f * MathF.Sin(2 * MathF.PI * 220 * i / AudioMixer.SampleRate);
        return new AudioClip("song", data);
    }

    public void Frames(int n = 1) => App.Frames(n);
    public void Seconds(float s) => App.Seconds(s);

    public IEnumerable<HostCallRecord> Calls(string name) => Host.Calls.Calls.Where(c => c.Call == name);

    /// <summary>Runs frames, with real time passing once the recording is finishing so its result can arrive.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 20f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(maxSeconds), "not reached in time");
            Frames();
            if (Driver is not { IsRecording: true })
                Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        var recorder = ReplayCam.instance?.videoRecorder;
        App.Dispose();
        // A recording left running is cancelled as the scene goes; its clean-up logs from a worker,
        // which must not reach the next test's log.
        if (recorder != null)
            SpinWait.SpinUntil(() => recorder.Completion.IsCompleted, TimeSpan.FromSeconds(10));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _previousData);
        (Screen.Width, Screen.Height) = (720, 1280);
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
