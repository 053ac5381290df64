using System.Collections.Concurrent;

namespace Versefold.Platform.Video;

/// <summary>
/// Reused frame buffers of one size. Decoders rent, the presenter returns; the number ever
/// allocated stays at the most frames alive at once (queue + in flight + presented).
/// </summary>
internal sealed class FramePool
{
    private readonly ConcurrentBag<byte[]> _free = new();
    private int _allocated;

    public FramePool(int frameBytes) => FrameBytes = frameBytes;

    public int FrameBytes { get; }

    public int Allocated => Volatile.Read(ref _allocated);

    public byte[] Rent()
    {
        if (_free.TryTake(out var buffer))
            return buffer;
        Interlocked.Increment(ref _allocated);
        return GC.AllocateUninitializedArray<byte>(FrameBytes);
    }

    public void Return(byte[] buffer)
    {
        if (buffer.Length == FrameBytes)
            _free.Add(buffer);
    }
}
