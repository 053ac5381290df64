using System.Globalization;
using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>
/// The current export as the host follows it: its stage, its progress, the finished files the app
/// handed over (by file name, as the gallery call names them), where it was published or why it
/// failed. Read by the host's panel and the export command; changed on the frame thread.
/// </summary>
public sealed class ExportWatch
{
    private readonly Dictionary<string, string> _ready = new(StringComparer.Ordinal);

    public ExportStage Stage { get; private set; }

    private int _recorded;

    /// <summary>The exportProgress call: how far the recording has come, in whole percent.</summary>
    public void Progress(string[] args)
    {
        if (args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent))
            _recorded = percent;
    }

    public int Percent => Stage switch
    {
        ExportStage.Recording => Math.Clamp(_recorded, 0, 100),
        ExportStage.AddingAudio or ExportStage.Ready or ExportStage.Publishing or ExportStage.Published => 100,
        _ => 0,
    };

    /// <summary>The video's path in the gallery, once published.</summary>
    public string? PublishedPath { get; private set; }

    /// <summary>What went wrong, for the user; null unless <see cref="Stage"/> is Failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised on every change of stage.</summary>
    public event Action<ExportStage>? Changed;

    /// <summary>The app shows its export screen: from hideUIWhenRecord until the preview asks for the gallery.</summary>
    public bool OnExportScreen { get; private set; }

    public bool IsRunning => Stage is ExportStage.Recording or ExportStage.AddingAudio or ExportStage.Ready or ExportStage.Publishing;

    public void Begin()
    {
        (PublishedPath, Failure, OnExportScreen, _recorded) = (null, null, true, 0);
        Move(ExportStage.Recording);
    }

    /// <summary>The recording is handed over; after a cancel it is only thrown away (see <see cref="Answer"/>).</summary>
    public void AddingAudio()
    {
        if (Stage != ExportStage.Cancelled)
            Move(ExportStage.AddingAudio);
    }

    /// <summary>A complete file in the app's folder, waiting for the gallery call.</summary>
    public void Ready(string fileName, string path)
    {
        _ready[fileName] = path;
        Move(ExportStage.Ready);
    }

    /// <summary>The complete file handed over under <paramref name="fileName"/>, or null.</summary>
    public string? ReadyFile(string fileName) => _ready.GetValueOrDefault(fileName);

    public void Publishing() => Move(ExportStage.Publishing);

    public void Published(string fileName, string path)
    {
        _ready.Remove(fileName);
        PublishedPath = path;
        Move(ExportStage.Published);
    }

    public void Fail(string message)
    {
        Failure = message;
        Move(ExportStage.Failed);
    }

    public void Cancelled() => Move(ExportStage.Cancelled);

    /// <summary>
    /// Back at the preview (its LoadVideo call). A recording never handed over has ended without a
    /// video (the app has said why); a file still moving into the gallery goes on.
    /// </summary>
    public void BackAtPreview()
    {
        OnExportScreen = false;
        if (Stage == ExportStage.Recording)
            Fail("the export ended before its video was made");
    }

    private void Move(ExportStage stage)
    {
        if (stage == Stage)
            return;
        Stage = stage;
        Log.Info("host: export " + stage.ToString().ToLowerInvariant());
        Changed?.Invoke(stage);
    }
}
