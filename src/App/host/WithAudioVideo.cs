using Versefold.Platform.Core;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>
/// The WithAudiocreateVideo call (app data folder, file name): the recording already carries the
/// song, so the host only makes sure it is a complete, readable video before it answers.
/// </summary>
public sealed class WithAudioVideo
{
    private readonly DesktopHost _host;

    public WithAudioVideo(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("WithAudiocreateVideo", OnWithAudio);
    }

    private void OnWithAudio(string[] args)
    {
        if (args.Length < 2)
        {
            Answer.Fail(_host, "WithAudiocreateVideo", "the folder and file name are needed");
            return;
        }
        var (folder, name) = (args[0], args[1]);
        _host.CurrentExport.AddingAudio();
        _host.Work.Start(_ => Check(folder, name),
            path => Answer.Ready(_host, name, path),
            message => Answer.Fail(_host, "The video cannot be published", message, Answer.RecordingPath(folder, name)));
    }

    /// <summary>The recording's path when ffprobe reads a picture in it.</summary>
    public static string Check(string folder, string fileName)
    {
        var video = RecordedFile.Existing(RecordedFile.Locate(folder, fileName), "the recording");
        try
        {
            var info = VideoProbe.Probe(video, 4096, TimeSpan.FromSeconds(30));
            if (!info.HasAudio)
                Log.Info($"host: {fileName} carries no sound");
        }
        catch (VideoException e)
        {
            throw new HostWorkException("the recording cannot be read: " + e.Message);
        }
        return video;
    }
}
