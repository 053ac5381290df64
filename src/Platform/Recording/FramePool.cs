using System.Collections.Concurrent;

namespace Versefold.Platform.Recording;

/// <summary>
/// A fixed number of frame buffers shared by the committer and the writer. Renting waits while
/// all are in use: that wait is what bounds a recording's memory and keeps every frame.
/// </summary>
internal sealed class FramePool
{
    private readonly SemaphoreSlim _available;
    private readonly ConcurrentBag<byte[]> _free = new();

    public FramePool(int frameBytes, int capacity)
    {
        FrameBytes = frameBytes;
        _available = new SemaphoreSlim(capacity, capacity);
    }

    public int FrameBytes { get; }

    /// <summary>False when <paramref name="abort"/> fires while waiting.</summary>
    public bool TryRent(CancellationToken abort, out byte[] frame)
    {
        frame = [];
        try
        {
            _available.Wait(abort);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        frame = _free.TryTake(out var reused) ? reused : new byte[FrameBytes];
        return true;
    }

    public void Return(byte[] frame)
    {
        _free.Add(frame);
        _available.Release();
    }
}
