namespace Versefold.Platform.Audio;

/// <summary>
/// The magnitude spectrum of the newest output samples of one channel, in a given number of
/// equal-width bins from 0 Hz to half the sample rate (bin 0 lowest), with analyser-style hold.
/// </summary>
/// <remarks>
/// <para><b>Transform.</b> A Hamming-windowed FFT of the newest <see cref="TransformLength"/>
/// frames (1024 for 128 bins: 21 ms at 48 kHz). The FFT lines are summed in power into the bins,
/// so 128 bins are 187.5 Hz wide, as a 256-point transform's would be, but bin 0 (0–187.5 Hz:
/// kick drums and bass) holds a whole cycle of a 50 Hz wave instead of a quarter of one.</para>
/// <para><b>Scaling.</b> A bin reads as the peak amplitude of the sound in its band, with the mix
/// brought to a loudness of <see cref="ReferenceRms"/> (−12 dBFS RMS, a loud pop master):
/// <c>bin = amplitude × ReferenceRms / loudness</c>, where loudness is the gated RMS of the mix
/// over the last three seconds (<see cref="LoudnessMeter"/>). A song mastered 18 dB quieter
/// therefore reads the same values, and a template's gain and threshold mean the same on every
/// song. Amplitude is energy-correct, 2·√(Σ|X|² over the band's lines) / √(N·Σw²): a sine of peak
/// amplitude A inside a band gives A. A lone steady sine reads ReferenceRms·√2 ≈ 0.354 in its
/// bin at any level; silence reads 0.</para>
/// <para><b>Hold.</b> Each bin holds its peak and falls back exponentially with a time constant
/// of <see cref="HoldSeconds"/> (−29 dB a second), as the bars of an analyser display fall. The
/// mixer updates the hold every <see cref="HoldStepFrames"/> frames of output, and a query reads
/// the larger of the newest spectrum and the held value, so what it returns does not depend on
/// how often, or by how many, it is asked. The hold bridges the dips that two low notes make as
/// they beat against each other, so a kick drum over a bass line rises past a threshold once and
/// falls back once.</para>
/// </remarks>
internal sealed class SpectrumAnalyzer
{
    public const int MinimumTransform = 1024;
    public const float ReferenceRms = 0.25f;
    public const double HoldSeconds = 0.3;
    public const int HoldStepFrames = AudioMixer.SampleRate / 100;

    private readonly Fft _fft;
    private readonly float[] _window;
    private readonly float[] _re;
    private readonly float[] _im;
    private readonly float[] _held;
    private readonly int _linesPerBin;
    private readonly float _amplitudeScale;
    private long _heldAt;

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
        _held = new float[bins];
    }

    public int Bins { get; }
    public int Channel { get; }
    public int TransformLength { get; }

    /// <summary>Folds the newest spectrum into the hold (the mixer calls this as it mixes).</summary>
    public void Hold(OutputRing ring, double loudnessRms)
    {
        var decay = Decay(ring.Written - _heldAt);
        Transform(ring, loudnessRms, _held, decay, _held);
        _heldAt = ring.Written;
    }

    /// <summary>The newest spectrum, or the held value where that is larger.</summary>
    public void Read(OutputRing ring, double loudnessRms, Span<float> bins) =>
        Transform(ring, loudnessRms, _held, Decay(ring.Written - _heldAt), bins);

    private float Decay(long frames) => (float)Math.Exp(-frames / (HoldSeconds * AudioMixer.SampleRate));

    private void Transform(OutputRing ring, double loudnessRms, ReadOnlySpan<float> held, float decay, Span<float> bins)
    {
        ring.CopyNewest(Channel, _re);
        for (var n = 0; n < _re.Length; n++)
            _re[n] *= _window[n];
        Array.Clear(_im);
        _fft.Forward(_re, _im);
        var scale = _amplitudeScale * (float)(ReferenceRms / loudnessRms);
        for (var b = 0; b < Bins; b++)
        {
            var power = 0f;
            for (int line = b * _linesPerBin, end = line + _linesPerBin; line < end; line++)
                power += _re[line] * _re[line] + _im[line] * _im[line];
            bins[b] = Math.Max(MathF.Sqrt(power) * scale, held[b] * decay);
        }
    }
}
