namespace Versefold.Platform.Audio;

/// <summary>The newest frames of the output mix, interleaved stereo; older frames are overwritten.</summary>
internal sealed class OutputRing
{
    private readonly float[] _data;
    private readonly int _mask;
    private long _written;

    public OutputRing(int capacityFrames)
    {
        if ((capacityFrames & (capacityFrames - 1)) != 0)
            throw new ArgumentException("capacity must be a power of two", nameof(capacityFrames));
        CapacityFrames = capacityFrames;
        _mask = capacityFrames - 1;
        _data = new float[capacityFrames * AudioMixer.Channels];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written since the ring was made.</summary>
    public long Written => _written;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / AudioMixer.Channels;
        for (var f = 0; f < frames; f++)
        {
            var at = (int)((_written + f) & _mask) * AudioMixer.Channels;
            _data[at] = interleaved[f * 2];
            _data[at + 1] = interleaved[f * 2 + 1];
        }
        _written += frames;
    }

    /// <summary>
    /// Copies one channel of the newest <paramref name="destination"/>.Length frames, oldest first.
    /// Frames from before the first write read as silence.
    /// </summary>
    public void CopyNewest(int channel, Span<float> destination) => CopyEnding(channel, _written, destination);

    /// <summary>
    /// Copies one channel of the <paramref name="destination"/>.Length frames that end at frame
    /// <paramref name="end"/> (counted as <see cref="Written"/> counts), oldest first. Frames from
    /// before the first write read as silence.
    /// </summary>
    public void CopyEnding(int channel, long end, Span<float> destination)
    {
        if (end > _written || _written - end + destination.Length > CapacityFrames)
            throw new ArgumentException("frames asked that the ring does not keep", nameof(end));
        var first = end - destination.Length;
        for (var i = 0; i < destination.Length; i++)
        {
            var frame = first + i;
            destination[i] = frame < 0 ? 0f : _data[(int)(frame & _mask) * AudioMixer.Channels + channel];
        }
    }
}
