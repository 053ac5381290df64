namespace Versefold.Platform.Recording;

/// <summary>
/// The part of a recording one process encodes when several recorder processes share an
/// export: output slots (frames at the recording's rate) from <see cref="FirstSlot"/> up to
/// <see cref="EndSlot"/>, written as chunk files into <see cref="ChunkFolder"/>, which every
/// process of the export shares. The process that owns the recording (<see cref="Others"/> set)
/// waits for the other processes, joins every chunk in order and adds the sound; the others
/// leave their chunks and end.
/// </summary>
public sealed record RecordingSegment(long FirstSlot, long EndSlot, string ChunkFolder)
{
    /// <summary>The other recorder processes' outcomes (null in a process that only makes chunks).</summary>
    public IReadOnlyList<Task>? Others { get; init; }

    public bool JoinsTheRecording => Others != null;

    /// <summary>The segment recorders made in this process take; null records the whole of each recording.</summary>
    public static RecordingSegment? Active { get; set; }

    public bool Contains(long slot) => slot >= FirstSlot && slot < EndSlot;
}
