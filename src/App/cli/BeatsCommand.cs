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

    private const string Usage = "usage: versefold beats --song FILE [--speed G] [--threshold T] [--fps N]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            errors.WriteLine(problem);
            errors.WriteLine(Usage);
            return 2;
        }
        AudioClip clip;
        try
        {
            clip = AudioDecoder.Decode(options.Song, AudioClipRequest.DefaultTimeout);
        }
        catch (AudioDecodeException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        foreach (var beat in Detect(clip, options.Speed, options.Threshold, options.Fps))
            output.WriteLine(beat);
        return 0;
    }

    /// <summary>Runs the pair on <paramref name="clip"/> and returns the beats as printed.</summary>
    public static List<string> Detect(AudioClip clip, float speed, float threshold, int fps)
    {
        var beats = new List<string>();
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
            new HeadlessRunner(1f / fps).Run(engine, new UntilSilent(source));
        }
        finally
        {
            Log.ToStandardError = logged;
        }
        return beats;
    }

    private static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--song" when value != null:
                    options.Song = value;
                    break;
                case "--speed" when TryFloat(value, out var g):
                    options.Speed = g;
                    break;
                case "--threshold" when TryFloat(value, out var t):
                    options.Threshold = t;
                    break;
                case "--fps" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1000:
                    options.Fps = n;
                    break;
                default:
                    problem = $"beats: unexpected or incomplete argument '{args[i]}'";
                    return false;
            }
            i++;
        }
        if (options.Song.Length == 0)
            problem = "beats: --song FILE is required";
        return problem.Length == 0;
    }

    private static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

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
        public Action<bool>? Fired;

        public override void OnBeat()
        {
            base.OnBeat();
            Fired?.Invoke(m_audioValue > Beats);
        }
    }

    /// <summary>Runs frames until the song has stopped, then one more so its last frame is sampled.</summary>
    private sealed class UntilSilent(AudioSource source) : IFrameDriver
    {
        private bool _stopped;

        public bool BeforeFrame(Engine engine)
        {
            if (_stopped)
                return false;
            _stopped = engine.FrameCount > 0 && !source.isPlaying;
            return true;
        }
    }
}
