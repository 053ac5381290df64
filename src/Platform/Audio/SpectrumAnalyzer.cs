namespace Versefold.Platform.Audio;

/// <summary>
/// The spectrum of one channel of the output mix, in a given number of equal-width bins from
/// 0 Hz to half the sample rate (bin 0 lowest), each bin scaled to say how hard its band hits
/// now: 0 while the band holds steady, falls or is silent; <see cref="HitScale"/> on a hit as
/// strong as the strongest of the last seconds.
/// </summary>
/// <remarks>
/// <para><b>Transform.</b> A Hamming-windowed FFT of <see cref="TransformLength"/> frames (1024
/// for 128 bins: 21 ms at 48 kHz). The FFT lines are summed in power into the bins, so 128 bins
/// are 187.5 Hz wide, as a 256-point transform's would be, but bin 0 (0–187.5 Hz: kick drums and
/// bass) holds a whole cycle of a 50 Hz wave instead of a quarter of one. A band's amplitude a is
/// energy-correct, 2·√(Σ|X|² over its lines) / √(N·Σw²): a sine of peak amplitude A inside the
/// band gives A. 2048 points cross 7–10 ms later (a mean of 28 ms after the kick instead of 20,
/// and the quiet master falls to F 0.88); 512 points ripple on a bass note and fire twice per
/// kick (house bass 0.84, a slow synthesised song 0.48).</para>
/// <para><b>Hit strength.</b> Every <see cref="StepFrames"/> frames of output (5 ms) the mixer
/// folds a into three running values per bin, and a query reads the newest transform against
/// them, so what it returns does not depend on how often it is asked:</para>
/// <list type="bullet">
/// <item>the floor, the lowest a of the last <see cref="FloorSeconds"/> (50 ms). A held bass
/// note, a pad, a drone sit at the floor; a kick lifts the band above it for its first tens of
/// milliseconds, so the rise r = a − floor is the kick, not the bass under it. A floor of 0.3 s
/// lets one kick's tail lift the next one's rise (house bass F 0.64); 50 ms against 100 ms
/// lifts the synthesised songs of bench/beats from 0.78 to 0.91 at the lowest.</item>
/// <item>the reference, the largest rise of the last seconds, falling back with a time constant
/// of <see cref="ReferenceSeconds"/> (3 s), never below <see cref="QuietFloor"/> × the mix's RMS
/// loudness (<see cref="LoudnessMeter"/>, so silence and noise in a quiet passage stay 0). The
/// ratio r / reference is the same for a master 18 dB quieter, and the first hit after silence
/// sets the reference itself and reads the full ratio at once: a song that starts on its first
/// kick flashes on it. Faster fall-backs (1.5 s) let weak hits through after every strong one
/// (F 0.57 on house bass); a reference that climbs to a new peak over 0.2 s instead of at once
/// reads snares as kicks (rock 0.77). A floor of the reference at the RMS level itself served
/// the corpus but silenced real songs (0 to 1 rising beats a minute).</item>
/// <item>the hold: the ratio falls back no faster than a time constant of
/// <see cref="HoldSeconds"/> (250 ms), as an analyser's bars fall, down to where the default
/// threshold crosses (<see cref="KneeRatio"/>), and with <see cref="FastSeconds"/> (60 ms) below
/// it. Without the hold a kick's pitch sweeping past a bass note makes one kick cross a threshold
/// two or three times: with 60 ms all the way the house-bass file scores F 0.64, with 150 ms
/// 0.97, with 250 ms 0.99. 250 ms still falls from a full hit to the default threshold in 95 ms,
/// inside the 200 ms between eighths at 150 BPM. The fast fall below the knee leaves the default
/// as it is (the same F on every file) and gives the lower slider values the time to drop under
/// their own crossing between two hits.</item>
/// </list>
/// <para><b>Scale.</b> A bin reads <c>HitScale × (ratio − QuietRatio) / (1 − QuietRatio)</c>,
/// 0 below <see cref="QuietRatio"/>. With the sample templates' sampler gain of 18 the default
/// threshold 10 crosses at a ratio of 0.69, where kicks part from the snares, claps and bass
/// notes that leak into the low band (a plain ratio crossing at 0.56 scores F 0.86 on
/// four-on-the-floor, at 0.69 1.00); the beats slider's bottom (1) crosses at 0.56 and its top
/// (19) at 0.81, so both ends stay inside the range a held hit passes through between two kicks
/// and fire more and fewer beats: on the ten planetblupi songs the bottom fires 1.00–1.25× the
/// default's beats (more on eight, as many on two), the top 0.74–1.09× (fewer on nine;
/// bench/beats/songs.sh). A dead zone of 0.4, or a hold of
/// 250 ms all the way down, leaves the bottom under the level the hold keeps between hits in a
/// dense mix, and it fires fewer beats than the default on three to six songs.</para>
/// <para>Figures: onset F at ±50 ms of the rising crossings against the true kick times, 60 fps,
/// on the corpus of bench/beats (bench/beats/README.md has the whole table): 0.91–1.00, mean
/// 0.97, on the set the constants were chosen on; 0.95–0.99, mean 0.98, on the check set.</para>
/// </remarks>
internal sealed class SpectrumAnalyzer
{
    public const int MinimumTransform = 1024;
    public const int StepFrames = AudioMixer.SampleRate / 200;
    public const double FloorSeconds = 0.05;
    public const double ReferenceSeconds = 3.0;
    public const double HoldSeconds = 0.25;
    public const float QuietFloor = 0.03f;
    public const float HitScale = 1.8f;
    public const float QuietRatio = 0.55f;

    /// <summary>The ratio a bin reads 10 / 18 at: the templates' default threshold over their usual sampler gain.</summary>
    public const float KneeRatio = QuietRatio + (1 - QuietRatio) * (10f / 18f) / HitScale;
    public const double FastSeconds = 0.06;

    /// <summary>
    /// A held ratio after <paramref name="frames"/> more frames: down to <see cref="KneeRatio"/>
    /// with the time constant <see cref="HoldSeconds"/>, below it with <see cref="FastSeconds"/>.
    /// </summary>
    private static float Fall(float held, long frames)
    {
        var slowFrames = held > KneeRatio ? HoldSeconds * AudioMixer.SampleRate * Math.Log(held / KneeRatio) : 0;
        if (frames <= slowFrames)
            return held * (float)Math.Exp(-frames / (HoldSeconds * AudioMixer.SampleRate));
        return Math.Min(held, KneeRatio) * (float)Math.Exp(-(frames - slowFrames) / (FastSeconds * AudioMixer.SampleRate));
    }

    private const int FloorSteps = (int)(FloorSeconds * AudioMixer.SampleRate / StepFrames);

    private readonly Fft _fft;
    private readonly float[] _window;
    private readonly float[] _re;
    private readonly float[] _im;
    private readonly float[] _amplitude;
    private readonly float[] _recent;
    private readonly float[] _floor;
    private readonly float[] _reference;
    private readonly float[] _held;
    private readonly int _linesPerBin;
    private readonly float _amplitudeScale;
    private readonly float _referenceDecay;
    private int _nextRecent;
    private long _steppedAt;
    private bool _stepped;

    public SpectrumAnalyzer(int bins, int channel)
    {
        if (bins < 64 || bins > 8192 || (bins & (bins - 1)) != 0)
            throw new ArgumentException("the bin count must be a power of two from 64 to 8192", nameof(bins));
        Bins = bins;
        Channel = channel;
        TransformLength = Math.Max(MinimumTransform, 2 * bins);
        _linesPerBin = TransformLength / (2 * bins);
        _fft = new Fft(TransformLength);
        _window = new float[TransformLength];
        double sumSquares = 0;
        for (var n = 0; n < TransformLength; n++)
        {
            _window[n] = (float)(0.54 - 0.46 * Math.Cos(2 * Math.PI * n / (TransformLength - 1)));
            sumSquares += _window[n] * (double)_window[n];
        }
        _amplitudeScale = (float)(2.0 / Math.Sqrt(TransformLength * sumSquares));
        _re = new float[TransformLength];
        _im = new float[TransformLength];
        _amplitude = new float[bins];
        _recent = new float[bins * FloorSteps];
        _floor = new float[bins];
        _reference = new float[bins];
        _held = new float[bins];
        _referenceDecay = (float)Math.Exp(-StepFrames / (ReferenceSeconds * AudioMixer.SampleRate));
    }

    public int Bins { get; }
    public int Channel { get; }
    public int TransformLength { get; }

    /// <summary>Folds the transform of the output ending at <paramref name="end"/> into the running values (the mixer calls this every step).</summary>
    public void Step(OutputRing ring, long end, double loudnessRms)
    {
        Amplitudes(ring, end);
        var quiet = QuietFloor * (float)loudnessRms;
        var recent = _nextRecent * Bins;
        for (var b = 0; b < Bins; b++)
        {
            var a = _amplitude[b];
            _recent[recent + b] = a;
            var floor = a;
            for (var s = b; s < _recent.Length; s += Bins)
                floor = Math.Min(floor, _recent[s]);
            _floor[b] = _stepped ? floor : 0f;
            var rise = a - _floor[b];
            _reference[b] = Math.Max(_reference[b] * _referenceDecay, rise);
            _held[b] = Math.Max(Fall(_held[b], StepFrames), rise / Math.Max(_reference[b], quiet));
        }
        _nextRecent = (_nextRecent + 1) % FloorSteps;
        _steppedAt = ring.Written;
        _stepped = true;
    }

    /// <summary>The hit strength of every bin for the output that ends at frame <paramref name="end"/>.</summary>
    public void Read(OutputRing ring, long end, double loudnessRms, Span<float> bins)
    {
        Amplitudes(ring, end);
        var quiet = QuietFloor * (float)loudnessRms;
        var since = ring.Written - _steppedAt;
        for (var b = 0; b < Bins; b++)
        {
            var rise = Math.Max(0f, _amplitude[b] - Math.Min(_floor[b], _amplitude[b]));
            var ratio = Math.Max(rise / Math.Max(Math.Max(_reference[b], rise), quiet), Fall(_held[b], since));
            bins[b] = HitScale * Math.Max(0f, ratio - QuietRatio) / (1f - QuietRatio);
        }
    }

    /// <summary>The band amplitudes of the transform of the output that ends at frame <paramref name="end"/>.</summary>
    private void Amplitudes(OutputRing ring, long end)
    {
        ring.CopyEnding(Channel, end, _re);
        for (var n = 0; n < _re.Length; n++)
            _re[n] *= _window[n];
        Array.Clear(_im);
        _fft.Forward(_re, _im);
        for (var b = 0; b < Bins; b++)
        {
            var power = 0f;
            for (int line = b * _linesPerBin, last = line + _linesPerBin; line < last; line++)
                power += _re[line] * _re[line] + _im[line] * _im[line];
            _amplitude[b] = MathF.Sqrt(power) * _amplitudeScale;
        }
    }
}
