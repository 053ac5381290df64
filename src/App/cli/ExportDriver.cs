using System.Diagnostics;
using Versefold.Export;
using Versefold.Host;
using Versefold.Shell;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

/// <summary>
/// Drives one export the way the phone app would: opens the project when the app hands over,
/// waits until the preview shows all of it, sends Export with the width, follows the export to
/// the gallery and copies the video to its --out path. Ends with the video's path, or with exit
/// code 1 and the reason in <see cref="Failure"/> when anything fails or nothing moves for too long.
/// </summary>
public sealed class ExportDriver : IFrameDriver
{
    public const int Failed = 1;
    public const int CancelledCode = 130;

    /// <summary>Frame-clock seconds the preview shows the whole project before Export is pressed.</summary>
    public const float SettleSeconds = 0.5f;

    private readonly DesktopHost _host;
    private readonly Project _project;
    private readonly int _width;
    private readonly string? _out;
    private readonly TimeSpan _stallLimit;
    private readonly TerminalProgress? _progress;
    private readonly Stopwatch _sinceChange = Stopwatch.StartNew();
    private readonly Stopwatch _sinceFrame = Stopwatch.StartNew();
    private (string What, int Percent) _lastSeen = ("", -1);
    private double _readySince = -1;
    private bool _exportSent;
    private ReplayCam? _driver;
    private volatile bool _cancelAsked;
    private bool _cancelTaken;
    private bool _cancelTooLate;
    private int _settledFrames;
    private readonly Stopwatch _sinceCancel = new();

    /// <summary>The longest a cancel waits for the recorder and the host to throw away what they wrote.</summary>
    public static readonly TimeSpan CancelWait = TimeSpan.FromSeconds(15);

    public ExportDriver(DesktopHost host, Project project, int width, string? outPath, TimeSpan stallLimit, TerminalProgress? progress)
    {
        _host = host;
        _project = project;
        _width = width;
        _out = outPath;
        _stallLimit = stallLimit;
        _progress = progress;
        host.StartupProject = Task.FromResult<Project?>(project);
    }

    public int ExitCode { get; private set; }

    /// <summary>The recorder processes this export is shared with; a part of another's export ends once its part is written.</summary>
    public ParallelExport? Parallel { get; init; }

    /// <summary>The published video (or its --out copy) once the export succeeded.</summary>
    public string? ResultPath { get; private set; }

    /// <summary>Why the export did not give a video.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Safe from any thread (Ctrl+C, SIGTERM): the export is cancelled at the next frame, unless
    /// its video is already going into the gallery, which then finishes.
    /// </summary>
    public void AskCancel() => _cancelAsked = true;

    /// <summary>Something the user should know about a run that still succeeded (a cancel that came too late).</summary>
    public string? Notice { get; private set; }

    public bool CancelAsked => _cancelAsked;

    /// <summary>Real time since the frame loop last came round (any thread): a frame stuck in the encoder shows here.</summary>
    public TimeSpan SinceLastFrame
    {
        get { lock (_sinceFrame) return _sinceFrame.Elapsed; }
    }

    public bool BeforeFrame(Engine engine)
    {
        lock (_sinceFrame)
            _sinceFrame.Restart();
        if (_cancelAsked && !_cancelTooLate)
            return Cancel();
        // Nobody sees the preview the project opens in: its frames run without drawing.
        engine.SkipDrawing = !_exportSent;
        if (!_exportSent)
            return Open(engine);
        _driver ??= ReplayCam.instance;
        if (Parallel?.PartDone(_driver) is { } partCode)
            return Stop(partCode, partCode == 0 ? "the part is written" : "the part could not be written");
        var export = _host.CurrentExport;
        if (_driver?.FailureMessage is { } recorderFailure)
            return Fail(recorderFailure);
        switch (export.Stage)
        {
            case ExportStage.Published:
                return Finish(export.PublishedPath!);
            case ExportStage.Failed:
                return Fail(export.Failure ?? "the export failed");
            case ExportStage.Cancelled:
                return Stop(CancelledCode, "the export was cancelled");
        }
        // Once its own part is recorded, the first process waits for the others: their progress is its own.
        var doing = (export is { Stage: ExportStage.Recording, Percent: >= 100 } ? Parallel?.Waiting() : null) ?? Doing(export);
        Report(doing, export.Percent);
        // While ffmpeg finishes the file (or other recorder processes their parts) nothing draws
        // that matters: leave them the machine. A hidden window is not drawn at all any more:
        // a frame's drawing would only hold up the recorder's result, which comes between frames.
        if ((export.Stage is not ExportStage.Recording || _driver is { IsRecording: false, videoRecorder: not null }) && engine.FixedStep)
            Thread.Sleep(5);
        if (WindowHidden && RecordingOver(export))
            engine.SkipDrawing = true;
        return !Stalled($"the export made no progress for {_stallLimit.TotalSeconds:0.#} s ({doing})");
    }

    /// <summary>Nobody sees the window (it is hidden): what it shows after the recording does not matter.</summary>
    public bool WindowHidden { get; init; }

    /// <summary>Every frame of the video is recorded: the file is being finished, joined or published.</summary>
    private bool RecordingOver(ExportWatch export) =>
        export.Stage is ExportStage.AddingAudio or ExportStage.Ready or ExportStage.Publishing
        || _driver is { IsRecording: false, videoRecorder: not null };

    private bool Open(Engine engine)
    {
        if (UnloadableFile() is { } notice)
            return Fail(notice);
        var waiting = PreviewReadiness.Waiting(_project);
        Report(waiting == null ? "opening the project" : "opening the project: " + waiting, 0);
        if (waiting != null)
        {
            _readySince = -1;
            return !Stalled($"the project did not open within {_stallLimit.TotalSeconds:0.#} s: still waiting for {waiting}");
        }
        if (_readySince < 0)
            _readySince = engine.UnscaledTime;
        if (engine.UnscaledTime - _readySince < SettleSeconds)
            return true;
        Log.Info($"export: the project is open; exporting at {_width}");
        _host.Send("SettingController", "Export", _width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _exportSent = true;
        return true;
    }

    /// <summary>
    /// The app's notice that a file of the project cannot be loaded (the song, a photo, the video,
    /// the template), with its reason: the project can never open, so the export ends at once.
    /// Lyrics that cannot be read leave the song playing without words, which still exports.
    /// </summary>
    private string? UnloadableFile()
    {
        var toasts = _host.Toasts.Shown;
        for (; _toastsRead < toasts.Count; _toastsRead++)
        {
            if (LoadNotice.TryRead(toasts[_toastsRead], out var kind, out _, out _) && kind != LoadNotice.Lyrics)
                return toasts[_toastsRead];
        }
        return null;
    }

    private int _toastsRead;

    private static string Doing(ExportWatch export) => export.Stage switch
    {
        ExportStage.None => "starting the export",
        ExportStage.Recording => export.Percent >= 100 ? "finishing the video" : "recording",
        ExportStage.AddingAudio => "preparing the video file",
        _ => "saving to the gallery",
    };

    private void Report(string what, int percent)
    {
        if ((what, percent) != _lastSeen)
        {
            _lastSeen = (what, percent);
            _sinceChange.Restart();
        }
        _progress?.Show(percent, what);
    }

    private bool Stalled(string message)
    {
        if (_sinceChange.Elapsed < _stallLimit)
            return false;
        Fail(message);
        return true;
    }

    private bool Finish(string published)
    {
        try
        {
            ResultPath = _out == null ? published : OutputCopy.Write(published, _out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the video is in {published} but could not be copied to {_out}: {e.Message}");
        }
        LogFixedCost();
        _progress?.Show(100, "done");
        _progress?.End();
        return false;
    }

    /// <summary>
    /// What the export costs besides recording its frames: from the process start to the first
    /// recorded frame, and from the last frame to the published video (the benchmarks read this line).
    /// </summary>
    private void LogFixedCost()
    {
        if ((_driver ?? ReplayCam.instance)?.videoRecorder is { FirstFrameAt: { } first, LastFrameAt: { } last })
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"export: fixed cost {first.TotalSeconds:0.000} s to the first frame, {(ProcessClock.SinceStart - last).TotalSeconds:0.000} s from the last frame to the published video"));
    }

    /// <summary>
    /// Stops the export and keeps the frames running until the recorder and the host have thrown
    /// away what they wrote; once the video is going into the gallery the cancel is too late and
    /// the export finishes as if it had not come.
    /// </summary>
    private bool Cancel()
    {
        var export = _host.CurrentExport;
        if (!_cancelTaken)
        {
            _cancelTaken = true;
            _sinceCancel.Start();
            if (_exportSent && export.Stage is ExportStage.Ready or ExportStage.Publishing or ExportStage.Published)
            {
                _cancelTooLate = true;
                Notice = "the cancel came after the video was saved, so it is kept";
                Log.Info("export: " + Notice);
                return true;
            }
            Log.Info("export: cancelled at " + export.Stage.ToString().ToLowerInvariant());
        }
        // A recording that starts after the cancel (the Export message was already sent) is stopped too.
        if (export.Stage is ExportStage.Recording or ExportStage.AddingAudio)
            _host.Cancel.Cancel();
        _settledFrames = CancelSettled() ? _settledFrames + 1 : 0;
        if (_settledFrames < 2 && _sinceCancel.Elapsed < CancelWait)
            return true;
        return Stop(CancelledCode, "the export was cancelled");
    }

    /// <summary>Nothing is being written any more: the recorder has ended and the host has answered all it was given.</summary>
    private bool CancelSettled()
    {
        var recorder = (_driver ?? ReplayCam.instance)?.videoRecorder;
        return recorder is not { Completion.IsCompleted: false } && _host.Work.Running == 0
            && _host.CurrentExport.Stage is not (ExportStage.Recording or ExportStage.AddingAudio);
    }

    private bool Fail(string message) => Stop(Failed, message);

    private bool Stop(int code, string message)
    {
        _progress?.End();
        (ExitCode, Failure) = (code, message);
        return false;
    }
}
