namespace Versefold.Platform.Video;

/// <summary>
/// The bounded hand-over of decoded frames from a decoder thread to the frame thread. Its
/// capacity can grow while in use: a decoder parked with one frame becomes a full one.
/// </summary>
internal sealed class FrameQueue
{
    private readonly Queue<DecodedFrame> _frames = new();
    private int _capacity;
    private bool _completed;
    private bool _cancelled;

    public FrameQueue(int capacity) => _capacity = Math.Max(1, capacity);

    public int Capacity
    {
        set
        {
            lock (_frames)
            {
                _capacity = Math.Max(1, value);
                Monitor.PulseAll(_frames);
            }
        }
    }

    /// <summary>Every frame has been added and taken.</summary>
    public bool Drained
    {
        get
        {
            lock (_frames)
                return _completed && _frames.Count == 0;
        }
    }

    /// <summary>Waits for room, then adds; false once cancelled (the frame is not kept).</summary>
    public bool Add(DecodedFrame frame)
    {
        lock (_frames)
        {
            while (_frames.Count >= _capacity && !_cancelled)
                Monitor.Wait(_frames);
            if (_cancelled)
                return false;
            _frames.Enqueue(frame);
            Monitor.PulseAll(_frames);
            return true;
        }
    }

    /// <summary>Takes the oldest frame, waiting up to <paramref name="timeoutMs"/>; false when none came or all are taken.</summary>
    public bool TryTake(int timeoutMs, out DecodedFrame frame)
    {
        var until = Environment.TickCount64 + Math.Max(0, timeoutMs);
        lock (_frames)
        {
            while (_frames.Count == 0 && !_completed && !_cancelled)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0)
                    break;
                Monitor.Wait(_frames, (int)left);
            }
            if (_frames.Count == 0)
            {
                frame = null!;
                return false;
            }
            frame = _frames.Dequeue();
            Monitor.PulseAll(_frames);
            return true;
        }
    }

    /// <summary>No more frames will be added.</summary>
    public void Complete()
    {
        lock (_frames)
        {
            _completed = true;
            Monitor.PulseAll(_frames);
        }
    }

    /// <summary>Wakes and refuses every waiting adder; returns the frames still held.</summary>
    public List<DecodedFrame> Cancel()
    {
        lock (_frames)
        {
            _cancelled = true;
            Monitor.PulseAll(_frames);
            var left = _frames.ToList();
            _frames.Clear();
            return left;
        }
    }
}
