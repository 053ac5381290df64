namespace Versefold.Platform.Recording;

/// <summary>
/// Places stamped frames on the constant-rate output. A frame goes to the slot nearest its stamp
/// and is held until a frame for a later slot arrives: a later frame for the same slot replaces
/// it, and slots nobody stamped repeat the frame before them. The first frame also fills the
/// slots before it, so the video starts at stamp 0 like the audio.
/// </summary>
internal sealed class FrameTimeline
{
    private readonly double _rate;
    private byte[]? _held;
    private long _heldSlot;

    public FrameTimeline(double rate) => _rate = rate;

    /// <summary>Slots handed out so far.</summary>
    public long Slots { get; private set; }

    public double EndSeconds => Slots / _rate;

    /// <summary>
    /// Takes <paramref name="frame"/>; returns the held frame when this one starts a later slot.
    /// <paramref name="replaced"/> is a held frame this one replaced, free to reuse.
    /// </summary>
    public TimedFrame? Place(byte[] frame, double stamp, out byte[]? replaced)
    {
        replaced = null;
        var slot = SlotOf(stamp);
        if (_held == null)
        {
            Hold(frame, Math.Max(slot, Slots));
            return null;
        }
        if (slot <= _heldSlot)
        {
            replaced = _held;
            _held = frame;
            return null;
        }
        var ready = new TimedFrame(_held, slot - Slots);
        Slots = slot;
        Hold(frame, slot);
        return ready;
    }

    /// <summary>The held frame, for its own slot; the end of the video.</summary>
    public TimedFrame? Flush()
    {
        if (_held == null)
            return null;
        var last = new TimedFrame(_held, _heldSlot + 1 - Slots);
        Slots = _heldSlot + 1;
        _held = null;
        return last;
    }

    private void Hold(byte[] frame, long slot)
    {
        _held = frame;
        _heldSlot = slot;
    }

    private long SlotOf(double stamp) => SlotOf(stamp, _rate);

    /// <summary>The output slot of a stamp at <paramref name="rate"/> frames a second.</summary>
    public static long SlotOf(double stamp, double rate) =>
        double.IsFinite(stamp) && stamp > 0 ? (long)Math.Round(stamp * rate, MidpointRounding.AwayFromZero) : 0;
}
