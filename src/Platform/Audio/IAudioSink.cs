namespace Versefold.Platform.Audio;

/// <summary>Where the mixed output goes: the sound card, or nowhere.</summary>
internal interface IAudioSink : IDisposable
{
    /// <summary>Takes freshly mixed frames, interleaved stereo.</summary>
    void Write(ReadOnlySpan<float> interleaved);

    /// <summary>Called once a frame after mixing, to hand buffered sound to the device.</summary>
    void Pump();

    /// <summary>Frames written but not yet heard: what waits in the sink and in the device.</summary>
    int LatencyFrames { get; }
}
