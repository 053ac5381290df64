/*
 * Runs AudioDecoder on files that ffmpeg makes for each case, and checks both the clips it returns
 * and the messages it fails with. Good files are judged by length, sample layout and a counted
 * pitch, since lossy codecs do not give back exact samples. Bad files come from BadFile, which
 * turns the kind named in a BadFiles row into a path. Most calls share a generous time bound, and
 * one test passes a tiny bound to hit the limit itself.
 */
using Versefold.Platform.Audio;

namespace Versefold.Tests.Platform.Audio;

public class AudioDecoderTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases can reuse file names
    /// such as tone.wav without meeting in one folder.
    /// </summary>
    private readonly AudioFixtures _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The rates and channel counts differ from row to row, and none is 48 kHz stereo, so each row
    /// makes the decoder convert the rate, the channels or both. The extension picks the container
    /// ffmpeg writes.
    /// </summary>
    public static TheoryData<string, string[]> Formats => new()
    {
        { "tone.wav", ["-ar", "44100", "-ac", "1", "-c:a", "pcm_s16le"] },
        { "tone.mp3", ["-ar", "44100", "-ac", "2", "-c:a", "libmp3lame", "-b:a", "128k"] },
        { "tone.m4a", ["-ar", "22050", "-ac", "1", "-c:a", "aac"] },
        { "tone.ogg", ["-ar", "32000", "-ac", "2", "-c:a", "libvorbis"] },
        { "tone.opus", ["-ar", "24000", "-ac", "1", "-c:a", "libopus"] },
        { "tone.flac", ["-ar", "96000", "-ac", "6", "-c:a", "flac"] },
    };

    [Fact]
    public void A_song_decoded_ahead_is_the_clip_a_decode_gives_and_is_handed_over_once()
    {
        var path = _files.Tone("ahead.mp3", 1.0, ["-ar", "44100", "-ac", "2", "-c:a", "libmp3lame"]);
        // Decoded before anything is prepared ahead, this clip is the reference for the two
        // decodes that follow.
        var fresh = AudioDecoder.Decode(path, Bound);

        AudioDecoder.DecodeAhead(path, Bound);
        var ahead = AudioDecoder.Decode(path, Bound);
        var again = AudioDecoder.Decode(path, Bound);

        Assert.Equal(fresh.name, ahead.name);
        Assert.Equal(fresh.Data, ahead.Data);
        // Each caller owns its samples: the second decode is a clip of its own.
        Assert.NotSame(ahead.Data, again.Data);
        Assert.Equal(fresh.Data, again.Data);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_format_becomes_a_stereo_48_kHz_clip_of_the_right_length_and_pitch(string name, string[] options)
    {
        var clip = AudioDecoder.Decode(_files.Tone(name, 1.0, options), Bound);

        Assert.Equal(48000, clip.frequency);
        Assert.Equal(2, clip.channels);
        // The upper limit leaves 60 ms for padding that a lossy codec may add around the one
        // second of tone.
        Assert.InRange(clip.length, 0.99f, 1.06f);
        Assert.Equal("tone", clip.name);
        // 440 Hz: 440 upward swings a second on the left channel (ignoring codec noise near zero)
        int swings = 0, side = 0;
        for (var i = 0; i < clip.samples; i++)
        {
            // Samples are interleaved left then right, so frame i has its left value at index 2 *
            // i.
            var v = clip.Data[2 * i];
            if (Math.Abs(v) < 0.05f || Math.Sign(v) == side)
                continue;
            if (side < 0)
                swings++;
            side = Math.Sign(v);
        }
        Assert.InRange(swings, 434, 446);
    }

    [Theory]
    [InlineData("-i.wav")]
    [InlineData("concat:a.wav|b.wav")]
    [InlineData("http:x.wav")]
    public void A_file_name_never_reads_as_an_option_or_a_protocol(string name)
    {
        var path = _files.Tone("plain.wav", 0.5);
        var odd = Path.Combine(_files.Folder, name);
        // The copy holds a known half second of tone, so the right length shows that this very
        // file was opened, whatever its name looks like.
        File.Copy(path, odd);
        Assert.InRange(AudioDecoder.Decode(odd, Bound).length, 0.49f, 0.51f);
    }

    /// <summary>
    /// Each kind must have an arm in BadFile, which throws ArgumentException for an unknown one.
    /// The cut m4a has its own reason because ffmpeg by default writes the moov index at the end of
    /// the file, in the half that is cut away.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "no such file" },
        { "empty", "the file is empty" },
        { "folder", "is a folder" },
        { "text", "not a sound file" },
        { "image", "no audio stream" },
        { "cut wav", "cut off" },
        { "cut mp3", "cut off" },
        { "cut m4a", "moov atom not found" },
        { "cut ogg", "cut off" },
        { "cut opus", "cut off" },
        { "cut flac", "cut off" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_a_clear_message(string kind, string reason)
    {
        var path = BadFile(kind);
        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(path, Bound));
        Assert.StartsWith(Path.GetFileName(path) + ": ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Theory]
    [InlineData("long.ogg", "-c:a", "libvorbis")] // the container gives its length
    [InlineData("long.mp3", "-c:a", "libmp3lame", "-b:a", "8k")] // only estimated from the bit rate
    public void A_song_longer_than_the_limit_is_refused_from_its_header_before_it_is_decoded(string name, params string[] codec)
    {
        var path = Path.Combine(_files.Folder, name);
        // 2400 seconds are the 40 minutes the message reports. Silence at 8 kHz mono keeps so long
        // a fixture quick to make and small.
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "anullsrc=r=8000:cl=mono", "-t", "2400", .. codec, path]);
        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(path, Bound));
        Assert.Contains("longer than 30 minutes (it lasts 0:40:00)", error.Message);
        // The check before a project opens decodes half a second, and refuses it just the same.
        error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.CheckFirstSound(path, Bound));
        Assert.Contains("longer than 30 minutes", error.Message);
    }

    [Fact]
    public void A_decode_past_its_time_bound_is_stopped_and_fails()
    {
        var path = _files.Tone("long.flac", 20);
        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(path, TimeSpan.FromMilliseconds(1)));
        Assert.Contains("took longer than", error.Message);
    }

    private string BadFile(string kind)
    {
        // Keeps the first half of the bytes of a 4 second tone, so the start of the file is intact
        // and the damage lies further in.
        string Cut(string ext) => _files.Truncated(_files.Tone("tone." + ext, 4));
        return kind switch
        {
            "missing" => Path.Combine(_files.Folder, "nothing-here.mp3"),
            "empty" => _files.Write("empty.mp3", []),
            "folder" => Directory.CreateDirectory(Path.Combine(_files.Folder, "songs.mp3")).FullName,
            "text" => _files.Write("notes.mp3", "these are lyrics, not a song\n"u8.ToArray()),
            "image" => MakeImage(),
            "cut wav" => Cut("wav"),
            "cut mp3" => Cut("mp3"),
            "cut m4a" => Cut("m4a"),
            "cut ogg" => Cut("ogg"),
            "cut opus" => Cut("opus"),
            "cut flac" => Cut("flac"),
            _ => throw new ArgumentException(kind),
        };
    }

    private string MakeImage()
    {
        // A valid media file whose one stream is a picture, which sets it apart from the text
        // case, where the content is no media at all.
        var path = Path.Combine(_files.Folder, "cover.png");
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "testsrc=size=64x64:duration=1", "-frames:v", "1", path]);
        return path;
    }
}
