namespace Versefold.Platform.Audio;

/// <summary>No sound card, or a fixed-step run: the mix is dropped. The mixer keeps time itself.</summary>
internal sealed class NullAudioSink : IAudioSink
{
    public void Write(ReadOnlySpan<float> interleaved) { }
    public void Pump() { }
    public void Dispose() { }
    public int LatencyFrames => 0;
}
