namespace Versefold.Host;

/// <summary>The host's answer after a recording was handed over: addAudioSuccess or addAudioFail.</summary>
public static class Answer
{
    public const string Receiver = "AddAudioLoding";

    /// <summary>The file is complete at <paramref name="path"/>; the app goes on to the gallery.</summary>
    public static void Ready(DesktopHost host, string fileName, string path)
    {
        host.CurrentExport.Ready(fileName, path);
        host.Send(Receiver, "addAudioSuccess", fileName);
    }

    /// <summary>Tells the user what failed and the app that nothing will be published.</summary>
    public static void Fail(DesktopHost host, string what, string why)
    {
        var message = $"{what}: {why}";
        host.Notify(message);
        host.CurrentExport.Fail(message);
        host.Send(Receiver, "addAudioFail", why);
    }
}
