using Versefold.Platform.Core;

namespace Versefold.Platform.Audio;

/// <summary>What the running engine's mixer outputs: its format and its spectrum.</summary>
public static class AudioOutput
{
    public static int OutputSampleRate => AudioMixer.SampleRate;

    public static SpeakerMode SpeakerMode => SpeakerMode.Stereo;

    /// <summary>
    /// Fills <paramref name="bins"/> (a power of two from 64 to 8192, usually 128) with the
    /// Hamming-windowed magnitude spectrum of the newest output of <paramref name="channel"/>,
    /// bin 0 lowest (0–187.5 Hz for 128 bins). Each bin is the peak amplitude in its band with the
    /// mix normalised to −12 dBFS RMS, so quiet and loud masters read alike (a lone steady low sine
    /// reads ≈ 0.354 in bin 0), and holds its peak, falling back with a 0.3 s time constant;
    /// <see cref="SpectrumAnalyzer"/> gives the details. Zeros before anything has played.
    /// Allocates nothing after the first call with a given size.
    /// </summary>
    public static void GetSpectrumData(float[] bins, int channel)
    {
        var mixer = Engine.Current?.FindHook<AudioMixer>();
        if (mixer == null)
            Array.Clear(bins);
        else
            mixer.GetSpectrumData(bins, channel);
    }
}
