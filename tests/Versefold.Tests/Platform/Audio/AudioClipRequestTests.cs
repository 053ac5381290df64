/*
 * Checks AudioClipRequest from the caller's side: start a load, poll IsDone, then take the clip or
 * the failure. Run steps an engine while a Loader routine polls, and hands back the Loader with
 * the outcome in its fields. The last test does without an engine and waits on the request
 * directly, with a very short time limit.
 */
using System.Collections;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;

namespace Versefold.Tests.Platform.Audio;

public class AudioClipRequestTests : IDisposable
{
    private readonly AudioFixtures _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>Loads the URL the way the music selector does: a routine polling once a frame.</summary>
    private sealed class Loader : Component
    {
        public AudioClipRequest? Request;
        public AudioClip? Clip;
        public string? Failure;
        public int PolledFrames;

        /// <summary>
        /// The polling loop stands outside the try because C# allows no yield return in a try block
        /// that has a catch. GetClip throws if the load failed, so a finished routine has set
        /// either Clip or Failure, which is what Run waits for.
        /// </summary>
        public IEnumerator Load(string url)
        {
            Request = AudioClipRequest.Get(url);
            while (!Request.IsDone)
            {
                PolledFrames++;
                yield return null;
            }
            try
            {
                Clip = Request.GetClip();
            }
            catch (AudioDecodeException e)
            {
                Failure = e.Message;
            }
        }
    }

    private static Loader Run(string url)
    {
        using var f = new EngineFixture();
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.StartRoutine("load", loader.Load(url));
        // Gives up after 3000 frames with a 5 ms sleep each, about 15 seconds, so a load that
        // hangs ends in a failed assertion. The sleep leaves the background work time between
        // polls.
        for (var i = 0; i < 3000 && loader.Clip == null && loader.Failure == null; i++)
        {
            f.Frames();
            Thread.Sleep(5);
        }
        return loader;
    }

    [Fact]
    public void A_file_url_loads_in_the_background_and_is_taken_on_the_frame_thread()
    {
        var path = _files.Tone("song.ogg", 3, "-c:a", "libvorbis");
        var loader = Run("file://" + path);
        Assert.NotNull(loader.Clip);
        Assert.InRange(loader.Clip!.length, 2.99f, 3.01f);
        Assert.Null(loader.Request!.Error);
        // A count above zero means IsDone was still false when the routine first looked, right
        // after Get returned.
        Assert.True(loader.PolledFrames > 0, "the decode should not block the frame that started it");
    }

    [Theory]
    [InlineData("file:///no/such/folder/song.mp3", "song.mp3: no such file")]
    [InlineData("http://example.com/song.mp3", "only file:// URLs can be loaded")]
    [InlineData("file://", "no file named")]
    public void A_request_that_cannot_load_ends_failed_with_its_reason(string url, string reason)
    {
        var loader = Run(url);
        Assert.Null(loader.Clip);
        Assert.Contains(reason, loader.Failure);
        Assert.Equal(loader.Failure, loader.Request!.Error);
    }

    [Fact]
    public void A_request_is_bounded_in_time()
    {
        var path = _files.Tone("long.flac", 20, "-c:a", "flac");
        var request = AudioClipRequest.Get("file://" + path, TimeSpan.FromMilliseconds(1));
        // The 30 seconds only keep a hung request from blocking the run; the limit under test is
        // the 1 ms given to Get.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Contains("took longer than", request.Error);
        Assert.Throws<AudioDecodeException>(() => request.GetClip());
    }
}
