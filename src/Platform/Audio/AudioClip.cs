namespace Versefold.Platform.Audio;

/// <summary>
/// Decoded sound, always in the mixer's format: 32-bit float PCM, interleaved stereo at 48 kHz.
/// Decoders convert on the way in, so the mixer never resamples.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] interleavedStereo)
    {
        if (interleavedStereo.Length % AudioMixer.Channels != 0)
            throw new ArgumentException("stereo data needs an even number of samples", nameof(interleavedStereo));
        this.name = name;
        Data = interleavedStereo;
    }

    public string name { get; }

    /// <summary>Left, right, left, right, … at <see cref="frequency"/> frames a second.</summary>
    public float[] Data { get; }

    /// <summary>Length in sample frames (one frame = one sample per channel).</summary>
    public int samples => Data.Length / AudioMixer.Channels;

    public int frequency => AudioMixer.SampleRate;

    public int channels => AudioMixer.Channels;

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)AudioMixer.SampleRate;

    public override string ToString() => $"{name} ({length:0.###} s)";
}
