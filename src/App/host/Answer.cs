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
            File.Delete(path);
            Platform.Core.Log.Info("host: the cancelled export's file is deleted: " + path);
            return;
        }
        host.CurrentExport.Ready(fileName, path);
        host.Send(Receiver, "addAudioSuccess", fileName);
    }

    /// <summary>Tells the user what failed and the app that nothing will be published.</summary>
    public static void Fail(DesktopHost host, string what, string why)
    {
        if (host.CurrentExport.Stage == ExportStage.Cancelled)
        {
            Platform.Core.Log.Info($"host: after the cancel: {what}: {why}");
            return;
        }
        var message = $"{what}: {why}";
        host.Notify(message);
        host.CurrentExport.Fail(message);
        host.Send(Receiver, "addAudioFail", why);
    }
}
