using Versefold.Platform.Core;

namespace Versefold.Platform.Audio;

/// <summary>
/// Sums what the engine's audio sources play, keeps a ring of the output mix for the spectrum
/// query and hands the mix to the output. Stepped at the start of every engine frame: on a fixed
/// step it mixes exactly one step of samples per frame (no sound card, repeatable runs); in real
/// time it follows the wall clock and plays through the sound card when one is open.
/// </summary>
public sealed class AudioMixer : IFrameHook, IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    // Mixing goes in chunks of one spectrum step, so the spectrum's running values are updated on
    // the same frames however the engine's steps fall.
    private const int ChunkFrames = SpectrumAnalyzer.StepFrames;
    private const int RingFrames = 32768;

    /// <summary>
    /// Frames between the mix a beat-driven effect reacts to and the picture showing it: the
    /// effect writes its first value in the frame it sees the beat and the picture shows it at
    /// that frame's end, and a kick that begins late in a frame crosses the threshold only in the
    /// next one, half a frame later on average. The fixed step takes the sound as heard this much
    /// after it was mixed (<c>RecordingClock.For</c>); real time measures the output and takes
    /// at least this much (<see cref="OutputLatency"/>).
    /// </summary>
    public const double PictureDelaySteps = 1.5;

    private readonly List<AudioSource> _playing = new();
    private readonly float[] _mix = new float[ChunkFrames * Channels];
    private readonly float[] _share = new float[ChunkFrames * Channels];
    private readonly OutputRing _ring = new(RingFrames);
    private readonly LoudnessMeter _loudness = new();
    private readonly MixClock _clock = new();
    private readonly OutputLatency _latency = new();
    private readonly System.Diagnostics.Stopwatch _sinceMix = new();
    private double _lastWork;
    private readonly List<SpectrumAnalyzer> _analyzers = [new SpectrumAnalyzer(128, 0)];
    private int _sinceStep;
    private long _mixEnd;
    private IAudioSink _sink = new NullAudioSink();

    /// <summary>The engine's mixer, made and hooked in on first use.</summary>
    public static AudioMixer Of(Engine engine)
    {
        var mixer = engine.FindHook<AudioMixer>();
        if (mixer == null)
        {
            mixer = new AudioMixer();
            engine.AddHook(mixer);
        }
        return mixer;
    }

    /// <summary>
    /// How many frames the spectrum runs ahead of what the sources report as heard, as a device's
    /// output latency makes it. With n &gt; 0 a source's time trails the mix by n frames and it
    /// stops n frames after its last sample was mixed; recorded audio is stamped as heard
    /// (<see cref="SecondsUntilHeard"/>). On the fixed step 0 unless set (a recording sets
    /// <see cref="PictureDelaySteps"/> steps, see <c>RecordingClock.For</c>); in real time the
    /// mixer sets it every frame to the measured output latency, and never less than the picture's
    /// own delay (<see cref="OutputLatency"/>): 60–80 ms through a sound card here (the sink's
    /// queue starts playing once it holds 50 ms, then the device's own buffer; 180–200 ms when a
    /// stall has filled the queue), 1.5 frames and the frame's own work with none.
    /// </summary>
    public int LookaheadFrames { get; set; }

    /// <summary>
    /// How much older than the newest mix the output is that the spectrum reads: in real time
    /// what the output holds beyond the picture's own delay, so the picture that reacts to a kick
    /// is shown as the kick is heard; 0 on the fixed step.
    /// </summary>
    public int SpectrumDelayFrames { get; private set; }

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long MixedFrames => _ring.Written;

    /// <summary>The loudness the spectrum is normalised against (RMS, 1 = full scale).</summary>
    public double Loudness => _loudness.Rms;

    public int PlayingCount => _playing.Count;

    void IFrameHook.BeginFrame(Engine engine)
    {
        UseDevice(!engine.FixedStep && AudioDevice.IsOpen);
        Mix(_clock.Advance(engine.FixedStep, engine.UnscaledDeltaTime));
        _sink.Pump();
        if (engine.FixedStep)
        {
            SpectrumDelayFrames = 0;
            _sinceMix.Reset();
            return;
        }
        _latency.Measure(_sink.LatencyFrames, engine.UnscaledDeltaTime, _lastWork);
        _sinceMix.Restart();
        LookaheadFrames = _latency.HeardFrames;
        SpectrumDelayFrames = Math.Min(_latency.SpectrumDelayFrames, MaxSpectrumDelayFrames);
    }

    void IFrameHook.EndFrame(Engine engine)
    {
        if (_sinceMix.IsRunning)
            _lastWork = _sinceMix.Elapsed.TotalSeconds;
    }

    // What the ring keeps beyond the longest transform (16384 frames, for 8192 bins).
    private const int MaxSpectrumDelayFrames = RingFrames / 2;

    /// <summary>
    /// When the frame at <paramref name="mixedFrame"/> of the output (counted as
    /// <see cref="MixedFrames"/> counts) is heard, in seconds after the present frame's time: at
    /// the present frame's time, <see cref="LookaheadFrames"/> before the end of its mix is heard.
    /// A buffer a source taps is heard from <c>SecondsUntilHeard(MixedFrames)</c> on.
    /// </summary>
    public double SecondsUntilHeard(long mixedFrame) => (mixedFrame - (_mixEnd - LookaheadFrames)) / (double)SampleRate;

    /// <summary>Mixes the next <paramref name="frames"/> frames of every playing source.</summary>
    public void Mix(int frames)
    {
        _mixEnd = _ring.Written + frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, ChunkFrames - _sinceStep);
            MixChunk(_mix.AsSpan(0, n * Channels), _share.AsSpan(0, n * Channels));
            frames -= n;
            _sinceStep += n;
            if (_sinceStep == ChunkFrames)
            {
                _sinceStep = 0;
                foreach (var analyzer in _analyzers)
                    analyzer.Step(_ring, _ring.Written - SpectrumDelayFrames, _loudness.Rms);
            }
        }
    }

    public void GetSpectrumData(float[] bins, int channel)
    {
        if (channel is < 0 or >= Channels)
            throw new ArgumentOutOfRangeException(nameof(channel), "the output has channels 0 and 1");
        AnalyzerFor(bins.Length, channel).Read(_ring, _ring.Written - SpectrumDelayFrames, _loudness.Rms, bins);
    }

    /// <summary>Each size and channel asked for gets its own analyser, stepped from then on.</summary>
    private SpectrumAnalyzer AnalyzerFor(int bins, int channel)
    {
        foreach (var a in _analyzers)
            if (a.Bins == bins && a.Channel == channel)
                return a;
        var made = new SpectrumAnalyzer(bins, channel);
        _analyzers.Add(made);
        return made;
    }

    internal void Add(AudioSource source)
    {
        if (!_playing.Contains(source))
            _playing.Add(source);
    }

    internal void Remove(AudioSource source) => _playing.Remove(source);

    private void MixChunk(Span<float> mix, Span<float> share)
    {
        mix.Clear();
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            var goesOn = source.Render(share, LookaheadFrames);
            for (var s = 0; s < mix.Length; s++)
                mix[s] += share[s];
            if (!goesOn)
                _playing.Remove(source);
        }
        _ring.Write(mix);
        _loudness.Add(mix);
        _sink.Write(mix);
    }

    private void UseDevice(bool device)
    {
        if (device == _sink is RaylibAudioSink)
            return;
        _sink.Dispose();
        _sink = device ? new RaylibAudioSink() : new NullAudioSink();
    }

    public void Dispose()
    {
        _sink.Dispose();
        _sink = new NullAudioSink();
        _playing.Clear();
    }
}
