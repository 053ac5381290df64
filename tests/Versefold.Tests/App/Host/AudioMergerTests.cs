/*
 * Runs the createVideo host call with real media and checks that the song ends up inside the
 * recording, or that the recording stays byte for byte the same when the merge fails. HostHandOff
 * makes the recording and the song and collects the answers. Each merge test makes the call, waits
 * for its single answer and then inspects the file and the host's CurrentExport. The last test
 * looks only at the argument list that AudioMerger builds, without running ffmpeg.
 */
using Versefold.Host;
using Versefold.Platform.Video;
using Versefold.Shell;
using Versefold.Tests.Platform.Recording;

namespace Versefold.Tests.App.Host;

public class AudioMergerTests : IDisposable
{
    private readonly HostHandOff _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("song.mp3", 5.0, 2.0)] // a longer song is cut to the picture
    [InlineData("short.mp3", 1.0, 1.0)] // a shorter one leaves the picture whole, silent at the end
    [InlineData("concat:-y song.mp3", 5.0, 2.0)] // a name that reads as a protocol or an option stays a file
    public void The_song_goes_into_the_recording_cut_to_its_length(string songName, double songSeconds, double audioSeconds)
    {
        var video = _h.Recording("Versefold-231226-101500.mp4", 2.0);
        // Single also proves that the recording starts with one stream, so the sound found later
        // must come from the merge.
        var before = MediaProbe.Streams(video).Single();
        var song = _h.Song(songName, songSeconds);

        HostCalls.Call("createVideo", song, _h.DataFolder, "Versefold-231226-101500.mp4");
        Assert.Empty(_h.Answers()); // the merge runs off the frame thread
        var answer = _h.AwaitAnswers().Single();

        Assert.Equal(("addAudioSuccess", "Versefold-231226-101500.mp4"), (answer.Method, answer.Text));
        var streams = MediaProbe.Streams(video);
        var picture = streams.Single(s => s.Type == "video");
        Assert.Equal(("h264", 180, 320), (picture.Codec, picture.Width, picture.Height));
        Assert.Equal(before.Duration, picture.Duration, 3);
        var sound = streams.Single(s => s.Type == "audio");
        Assert.Equal("aac", sound.Codec);
        // AAC is stored in whole frames of about 20 ms, so the length is only near the target: the
        // 5 s song on a 2 s picture may give 1.95 to 2.05 s.
        Assert.InRange(sound.Duration, audioSeconds - 0.05, audioSeconds + 0.05);
        Assert.Equal([video], Directory.GetFiles(_h.DataFolder)); // nothing temporary left behind
        Assert.Equal((ExportStage.Ready, video), (_h.Host.CurrentExport.Stage, _h.Host.CurrentExport.ReadyFile("Versefold-231226-101500.mp4")));
    }

    /// <summary>
    /// Each row pairs a way to spoil the merge with a fragment that the failure text must contain.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing recording", "the recording is missing" },
        { "missing song", "the song is missing" },
        { "not a song", "ffmpeg failed" },
        { "name outside the folder", "is not a plain file name" },
        { "no ffmpeg", "ffmpeg" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_merge_that_cannot_be_done_answers_addAudioFail_says_why_and_leaves_the_recording(string failure, string said)
    {
        var video = _h.Recording("Versefold-231226-101500.mp4", 1.0);
        var original = File.ReadAllBytes(video);
        var song = _h.Song("song.mp3", 2.0);
        var name = Path.GetFileName(video);
        switch (failure)
        {
            // Only the requested name changes; the real recording stays in the folder, so the byte
            // comparison at the end still has a file to read.
            case "missing recording": name = "Versefold-000000-000000.mp4"; break;
            case "missing song": song += ".gone"; break;
            // The file exists, so it gets past a check for a missing song and the failure has to
            // come from ffmpeg.
            case "not a song": File.WriteAllText(song, "not audio at all"); break;
            case "name outside the folder": name = "../" + name; break;
        }
        // The path is static and shared with other tests, so it is saved here and restored even
        // when an assertion throws.
        var ffmpeg = FfmpegTools.Ffmpeg;
        if (failure == "no ffmpeg")
            FfmpegTools.Ffmpeg = "/nonexistent/ffmpeg";
        try
        {
            HostCalls.Call("createVideo", song, _h.DataFolder, name);
            // The wait belongs inside the try: the merge runs on another thread and must not see
            // the real ffmpeg path restored before it has answered.
            var answer = _h.AwaitAnswers().Single();
            Assert.Equal("addAudioFail", answer.Method);
        }
        finally
        {
            FfmpegTools.Ffmpeg = ffmpeg;
        }
        Assert.Contains(said, _h.Host.CurrentExport.Failure);
        Assert.Equal(ExportStage.Failed, _h.Host.CurrentExport.Stage);
        Assert.StartsWith("The song could not be added to the video: ", _h.Host.Toasts.Shown[^1]);
        Assert.Equal(original, File.ReadAllBytes(video));
        Assert.Equal([video], Directory.GetFiles(_h.DataFolder));
    }

    [Fact]
    public void Every_input_is_given_to_ffmpeg_as_a_file_with_its_full_path()
    {
        var args = AudioMerger.Arguments("/data/rec.mp4", "/music/-i x.mp3", 12.3456, "/data/.rec.partial");
        // Takes the argument after each "-i". The song's own "-i" is part of a longer argument, so
        // it does not count as a flag.
        var inputs = args.Select((a, i) => (a, i)).Where(p => p.a == "-i").Select(p => args[p.i + 1]);
        Assert.Equal(["file:/data/rec.mp4", "file:/music/-i x.mp3"], inputs);
        Assert.Equal("file:/data/.rec.partial", args[^1]);
        // Seconds are rounded to three decimals, so 12.3456 becomes 12.346.
        Assert.Equal("12.346", args[args.IndexOf("-t") + 1]);
        Assert.True(args.IndexOf("-t") < args.LastIndexOf("-i")); // cuts the song, not the output
    }
}
