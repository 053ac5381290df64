using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>
/// The BackClickFromExport call: the back key on the export screen. The host asks whether to
/// cancel the export: a question in its panel, or, with no panel (scripts, the command line), a
/// message saying the export goes on. A confirmed cancel stops the recording, throws away what
/// was written, and brings the preview back.
/// </summary>
public sealed class ExportCancel
{
    private readonly DesktopHost _host;

    public ExportCancel(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("BackClickFromExport", _ => Ask());
        CancelRecording = () =>
        {
            if (_host.CurrentExport.Stage != ExportStage.Recording)
                return false;
            _host.Send("ReplayCam", "CancelRecording", "");
            return true;
        };
        BackToPreview = () => _host.Send("AddAudioLoding", "ReturnToPreview", "");
    }

    /// <summary>
    /// Asks the app to stop its recording and delete the unfinished file; true when the app was
    /// still recording, in which case it goes back to the preview by itself.
    /// </summary>
    public Func<bool> CancelRecording { get; set; }

    /// <summary>Asks the app to bring its preview screen back, when no recording was left to stop.</summary>
    public Action BackToPreview { get; set; }

    /// <summary>The question is showing in the host's panel: asked, not answered, and still worth answering.</summary>
    public bool Question
    {
        get => _asked && _host.CurrentExport is { OnExportScreen: true, Stage: ExportStage.Recording or ExportStage.AddingAudio };
        private set => _asked = value;
    }

    private bool _asked;
    private bool _thenLeave;

    /// <summary>A video is being made: recorded or given its song, not yet finished.</summary>
    public bool Running => _host.CurrentExport is { OnExportScreen: true, Stage: ExportStage.Recording or ExportStage.AddingAudio };

    /// <param name="thenLeave">The user is closing the window: once cancelled, the exit question follows.</param>
    public void Ask(bool thenLeave = false)
    {
        _thenLeave = thenLeave;
        if (_host.CurrentExport is { OnExportScreen: true, Stage: ExportStage.Failed })
        {
            // Nothing is left to lose: back goes back.
            BackToPreview();
            return;
        }
        if (!_host.PanelDrawn)
        {
            _host.Notify("The export goes on: the back key does not stop it here");
            return;
        }
        Question = true;
    }

    /// <summary>The user's answer: true cancels the export, false lets it go on.</summary>
    public void Answer(bool cancel)
    {
        Question = false;
        Log.Info(cancel ? "host: the user cancels the export" : "host: the export goes on");
        if (cancel)
        {
            Cancel();
            if (_thenLeave)
                _host.Panel.AskBeforeClosing();
        }
        _thenLeave = false;
    }

    /// <summary>Cancels the export under way; after a failure, only goes back to the preview.</summary>
    public void Cancel()
    {
        var export = _host.CurrentExport;
        if (!export.OnExportScreen || export.Stage is ExportStage.Ready or ExportStage.Publishing or ExportStage.Published)
            return;
        if (export.Stage == ExportStage.Failed)
        {
            BackToPreview();
            return;
        }
        Log.Info("host: the export is cancelled");
        export.Cancelled();
        if (!CancelRecording())
            BackToPreview();
        _host.Notify("Export cancelled");
    }
}
