using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace AudioSynchronizer;

/// <summary>
/// Samples the spectrum of everything playing once a frame and publishes its lowest bin, times
/// <see cref="speed"/>, as the one process-wide <see cref="spectrumValue"/> that every
/// beat-driven effect compares with its threshold.
/// </summary>
public class Spectrolizer : Component
{
    public const int SpectrumBins = 128;

    /// <summary>0 until a sampler first writes it; keeps its last value when no sampler is alive.</summary>
    public static float spectrumValue { get; set; }

    public float[]? m_audioSpectrum;

    /// <summary>Gain on the lowest bin; set by the template (no default of its own).</summary>
    public float speed;

    /// <summary>
    /// Samples before the effects step, so they compare this frame's spectrum and not the last
    /// frame's (a sampler made by an add-in is created after the effects it serves).
    /// </summary>
    public override int ExecutionOrder => -100;

    public override void Start()
    {
        m_audioSpectrum = new float[SpectrumBins];
        Log.Info("Added");
    }

    public override void Update()
    {
        AudioOutput.GetSpectrumData(m_audioSpectrum!, 0);
        spectrumValue = m_audioSpectrum![0] * speed;
    }
}
