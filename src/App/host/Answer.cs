namespace Versefold.Host;

/// <summary>The host's answer after a recording was handed over: addAudioSuccess or addAudioFail.</summary>
public static class Answer
{
    public const string Receiver = "AddAudioLoding";

    /// <summary>The file is complete at <paramref name="path"/>; the app goes on to the gallery.</summary>
    public static void Ready(DesktopHost host, string fileName, string path)
    {
        if (host.CurrentExport.Stage == ExportStage.Cancelled)
        {
            // The user cancelled while the file was being finished: it is thrown away, not published.
            ThrowAway(path);
            return;
        }
        host.CurrentExport.Ready(fileName, path);
        host.Send(Receiver, "addAudioSuccess", fileName);
    }

    /// <summary>Tells the user what failed and the app that nothing will be published.</summary>
    /// <param name="recording">The recording the host was handed, thrown away when the export was cancelled meanwhile.</param>
    public static void Fail(DesktopHost host, string what, string why, string? recording = null)
    {
        if (host.CurrentExport.Stage == ExportStage.Cancelled)
        {
            Platform.Core.Log.Info($"host: after the cancel: {what}: {why}");
            if (recording != null && Platform.Recording.RecordingClaim.IsHeld(recording))
                ThrowAway(recording);
            return;
        }
        var message = $"{what}: {why}";
        host.Notify(message);
        host.CurrentExport.Fail(message);
        host.Send(Receiver, "addAudioFail", why);
    }

    /// <summary>The path of the recording a host call names, or null when the call names none.</summary>
    public static string? RecordingPath(string folder, string fileName)
    {
        try
        {
            return RecordedFile.Locate(folder, fileName);
        }
        catch (HostWorkException)
        {
            return null;
        }
    }

    private static void ThrowAway(string path)
    {
        try
        {
            File.Delete(path);
            Platform.Core.Log.Info("host: the cancelled export's file is deleted: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Core.Log.Info($"host: the cancelled export's file {path} could not be deleted: {e.Message}");
        }
        Platform.Recording.RecordingClaim.Release(path);
    }
}
