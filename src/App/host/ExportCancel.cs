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
    }

    /// <summary>Stops the app's recording and deletes its unfinished file.</summary>
    public Action CancelRecording { get; set; } = () => { };

    /// <summary>Brings the preview screen back after a cancelled export.</summary>
    public Action BackToPreview { get; set; } = () => { };

    /// <summary>The question is showing in the host's panel.</summary>
    public bool Question { get; private set; }

    public void Ask()
    {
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
        if (cancel)
            Cancel();
    }

    public void Cancel()
    {
        if (_host.CurrentExport.Stage is ExportStage.Published or ExportStage.None)
            return;
        Log.Info("host: the export is cancelled");
        CancelRecording();
        _host.CurrentExport.Cancelled();
        BackToPreview();
        _host.Notify("Export cancelled");
    }
}
