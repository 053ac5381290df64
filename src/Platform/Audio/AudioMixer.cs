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

    // Mixing goes in chunks of one hold step, so the spectrum hold is updated on the same frames
    // however the engine's steps fall.
    private const int ChunkFrames = SpectrumAnalyzer.HoldStepFrames;
    private const int RingFrames = 16384;

    private readonly List<AudioSource> _playing = new();
    private readonly float[] _mix = new float[ChunkFrames * Channels];
    private readonly float[] _share = new float[ChunkFrames * Channels];
    private readonly OutputRing _ring = new(RingFrames);
    private readonly LoudnessMeter _loudness = new();
    private readonly MixClock _clock = new();
    private readonly List<SpectrumAnalyzer> _analyzers = [new SpectrumAnalyzer(128, 0)];
    private int _sinceHold;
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
    /// output latency would make it. With n &gt; 0 a source's time trails the mix by n frames and
    /// it stops n frames after its last sample was mixed; recorded audio is stamped as heard
    /// (<see cref="SecondsUntilHeard"/>). 0 by default; a recording on the fixed step sets one
    /// frame (see <c>RecordingClock.For</c>).
    /// <para>
    /// In the window with a sound card the real latency is larger and is left at 0 here: a frame's
    /// mix waits in <see cref="RaylibAudioSink"/>'s queue, which starts playing once it holds
    /// 50 ms and then stays about that full, and then in the device's own buffer, so the speaker
    /// plays a sound some 50–80 ms after the frame that mixed it, while the picture of that frame
    /// is on the screen at its end. The same reasoning applies there (the picture runs ahead of the
    /// sound by that much, a source's time reports what was mixed); nothing is recorded from it.
    /// </para>
    /// </summary>
    public int LookaheadFrames { get; set; }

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
    }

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
            var n = Math.Min(frames, ChunkFrames - _sinceHold);
            MixChunk(_mix.AsSpan(0, n * Channels), _share.AsSpan(0, n * Channels));
            frames -= n;
            _sinceHold += n;
            if (_sinceHold == ChunkFrames)
            {
                _sinceHold = 0;
                foreach (var analyzer in _analyzers)
                    analyzer.Hold(_ring, _loudness.Rms);
            }
        }
    }

    public void GetSpectrumData(float[] bins, int channel)
    {
        if (channel is < 0 or >= Channels)
            throw new ArgumentOutOfRangeException(nameof(channel), "the output has channels 0 and 1");
        AnalyzerFor(bins.Length, channel).Read(_ring, _loudness.Rms, bins);
    }

    /// <summary>Each size and channel asked for gets its own analyser, held from then on.</summary>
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
