/*
 * Checks what LeftoverRecordings.Recover does with one file left in the recordings folder: the
 * folder ends up empty, the file reaches the gallery only if it is a whole video, and one sentence
 * tells what happened. Each row writes different bytes under the same .mp4 name, so the outcome
 * has to rest on the content.
 */
using Versefold.Host;
using Versefold.Tests.Platform.Video;

namespace Versefold.Tests.App.Host;

/// <summary>What an export stopped hard left in the recordings folder, found at the next start.</summary>
public sealed class LeftoverRecordingsTests : IDisposable
{
    private readonly VideoClips _clips = new();
    private readonly string _root = Directory.CreateTempSubdirectory("vf-leftover-").FullName;

    public void Dispose()
    {
        _clips.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("a whole video", true)]
    [InlineData("a video whose index was never written", false)]
    [InlineData("text under a video's name", false)]
    public void A_finished_recording_reaches_the_gallery_only_when_it_is_a_video(string left, bool isVideo)
    {
        var recordings = Directory.CreateDirectory(Path.Combine(_root, "recordings")).FullName;
        // Only named, not created: Recover has to make the gallery when it has a video to put
        // there.
        var gallery = Path.Combine(_root, "gallery");
        var recording = Path.Combine(recordings, "Versefold-010125-120000.mp4");
        var whole = File.ReadAllBytes(_clips.Pattern(64, 48, 1));
        // Keeping the first half of the bytes imitates a write that was cut off.
        File.WriteAllBytes(recording, left switch
        {
            "a whole video" => whole,
            "a video whose index was never written" => whole[..(whole.Length / 2)],
            _ => "not a video"u8.ToArray(),
        });

        var told = Assert.Single(LeftoverRecordings.Recover(recordings, gallery));

        // Holds for both outcomes; a file left here would be found again at the following start.
        Assert.Empty(Directory.GetFileSystemEntries(recordings));
        var published = Path.Combine(gallery, Path.GetFileName(recording));
        Assert.Equal(isVideo, File.Exists(published));
        if (isVideo)
            Assert.Contains("was saved to the gallery", told);
        else
            Assert.Equal("A file of an export that was stopped was not a video and was deleted: " + recording, told);
    }
}
