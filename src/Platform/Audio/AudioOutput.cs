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
    /// bin 0 lowest (0–187.5 Hz for 128 bins), each bin scaled to how hard its band hits now:
    /// its rise above the band's floor of the last 100 ms, against the strongest rise of the last
    /// seconds, squared, times 1.2. A steady tone or silence reads 0, a hit as strong as the
    /// strongest recent one 1.2, the first hit after silence 1.2, and quiet and loud masters
    /// read alike; values fall back with a 0.25 s time constant. <see cref="SpectrumAnalyzer"/>
    /// gives the design and its figures.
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
