/*
 * Finds the beats of a song without a window and prints them. The string overloads of Run go
 * through the whole program's parser, which leads back to the private Run; that one checks and
 * decodes the file, then hands the clip to Detect. Detect builds an engine with one sounding
 * object, lets BeatRecorder report each beat through a callback, and stops when UntilSilent sees
 * the song end. It changes the process-wide log setting while it runs and puts it back afterwards.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using AudioSynchronizer;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

/// <summary>
/// <c>versefold beats --song FILE [--speed G] [--threshold T] [--fps N]</c>: plays the song
/// headless through a sampler and one effect and prints every beat the effect fires, one a line:
/// the song time in seconds, a space, "rising" or "falling".
/// </summary>
public static class BeatsCommand
{
    /// <summary>The sampler gain the sample templates use.</summary>
    public const float DefaultSpeed = 18f;

    /// <summary>The effects' default threshold (the beats slider's reset value).</summary>
    public const float DefaultThreshold = 10f;

    public const int DefaultFps = 60;

    private static readonly Option<string> SongOption = new("--song") { Description = "the song to play", HelpName = "FILE", Required = true };

    private static readonly Option<float> SpeedOption = new("--speed")
    {
        Description = "the sampler's gain", HelpName = "G", DefaultValueFactory = _ => DefaultSpeed, CustomParser = r => Finite(r, "--speed"),
    };

    private static readonly Option<float> ThresholdOption = new("--threshold")
    {
        Description = "the effect's beat threshold", HelpName = "T", DefaultValueFactory = _ => DefaultThreshold, CustomParser = r => Finite(r, "--threshold"),
    };

    private static readonly Option<int> FpsOption = new("--fps")
    {
        Description = "frames a second (1 to 1000)", HelpName = "N", DefaultValueFactory = _ => DefaultFps, CustomParser = Fps,
    };

    public static Command Create()
    {
        var beats = new Command("beats", "print the beat times (\"SECONDS rising|falling\") a sampler and one effect fire on a song")
        {
            SongOption, SpeedOption, ThresholdOption, FpsOption,
        };
        // The writers come from the invocation, not from Console, so a caller that passes its own
        // writers receives the beats and the errors.
        beats.SetAction(result => Run(result, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return beats.WithExamples("versefold beats --song /usr/share/planetblupi/music/music001.ogg --fps 30");
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Puts the command's name in front of the words, so callers from code get the same parsing and
    /// range checks as a shell.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) => Program.Run(["beats", .. args], output, errors);

    private static int Run(ParseResult result, TextWriter output, TextWriter errors)
    {
        var options = new Options
        {
            Song = result.GetRequiredValue(SongOption),
            Speed = result.GetValue(SpeedOption),
            Threshold = result.GetValue(ThresholdOption),
            Fps = result.GetValue(FpsOption),
        };
        if (!File.Exists(options.Song))
            throw new UsageException($"--song: no file '{options.Song}'");
        // The check gives null for a usable song and otherwise the reason. The fault lies in the
        // file and not in how the command was typed, so the error does not send the user to the
        // help.
        if (Host.MediaCheck.Song(options.Song) is { } problem)
            throw new UsageException($"--song: {Path.GetFileName(options.Song)}: {problem}", pointsToHelp: false);
        AudioClip clip;
        try
        {
            clip = AudioDecoder.Decode(options.Song, AudioClipRequest.DefaultTimeout);
        }
        catch (AudioDecodeException e)
        {
            // A song that passes the checks can still fail to decode; that ends with exit code 1
            // and no beats printed.
            errors.WriteLine(e.Message);
            return 1;
        }
        // Detect plays the whole song before it returns, so the first line appears only once every
        // beat is known.
        foreach (var beat in Detect(clip, options.Speed, options.Threshold, options.Fps))
            output.WriteLine(beat);
        return 0;
    }

    /// <summary>Runs the pair on <paramref name="clip"/> and returns the beats as printed.</summary>
    public static List<string> Detect(AudioClip clip, float speed, float threshold, int fps)
    {
        var beats = new List<string>();
        // The log switch is static and shared by the process, so its old value is kept and
        // restored in the finally block, also when the run throws. The engine is disposed at the
        // end of the try block, while the log is still quiet.
        var logged = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            using var engine = new Engine(SystemKinds.Create());
            var song = new SceneObject("Song");
            var source = song.AddComponent<AudioSource>();
            source.clip = clip;
            song.AddComponent<Spectrolizer>().speed = speed;
            var recorder = song.AddComponent<BeatRecorder>();
            recorder.Beats = threshold;
            source.Play();
            var mixer = AudioMixer.Of(engine);
            // The song started with the mixer, so what has been mixed is where the song is.
            recorder.Fired = rising => beats.Add(string.Create(CultureInfo.InvariantCulture,
                $"{mixer.MixedFrames / (double)AudioMixer.SampleRate:0.000} {(rising ? "rising" : "falling")}"));
            // The frame step is the inverse of fps, so 60 gives about 0.0167 s. Detect does not
            // check fps itself: the --fps parser keeps it from 1 to 1000, and other callers must
            // pass a positive value.
            new HeadlessRunner(1f / fps).Run(engine, new UntilSilent(source));
        }
        finally
        {
            Log.ToStandardError = logged;
        }
        return beats;
    }

    private static float Finite(ArgumentResult result, string option)
    {
        var text = result.Tokens[0].Value;
        // 'NaN' and 'Infinity' parse as floats, and '1e50' overflows to infinity, so the finite
        // test is needed besides the parse. Zero and negative values pass.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        result.AddError($"{option}: '{text}' is not a number");
        return 0;
    }

    private static int Fps(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1000)
            return n;
        result.AddError($"--fps takes a whole number from 1 to 1000, not '{text}'");
        // The error already rejects the command line; the default only fills the return type.
        return DefaultFps;
    }

    private sealed class Options
    {
        public string Song = "";
        public float Speed = DefaultSpeed;
        public float Threshold = DefaultThreshold;
        public int Fps = DefaultFps;
    }

    /// <summary>The effect: a plain beat test that reports each beat's direction.</summary>
    private sealed class BeatRecorder : SoundSyncer
    {
        /// <summary>
        /// Receives true for a rising beat and false for a falling one. Beats that come before it
        /// is set are dropped.
        /// </summary>
        public Action<bool>? Fired;

        public override void OnBeat()
        {
            base.OnBeat();
            // The direction is the side of the threshold the value is on now: with a threshold of
            // 10, a value of 12 is rising, and 10 or less is falling.
            Fired?.Invoke(m_audioValue > Beats);
        }
    }

    /// <summary>Runs frames until the song has stopped, then one more so its last frame is sampled.</summary>
    private sealed class UntilSilent(AudioSource source) : IFrameDriver
    {
        /// <summary>
        /// Set in the frame that first finds the song silent and never cleared; the next call ends
        /// the run.
        /// </summary>
        private bool _stopped;

        public bool BeforeFrame(Engine engine)
        {
            if (_stopped)
                return false;
            // The frame count test keeps the run from ending before its first frame, whatever the
            // source reports then. The frame that sets the flag still returns true, which gives
            // the one extra frame.
            _stopped = engine.FrameCount > 0 && !source.isPlaying;
            return true;
        }
    }
}
