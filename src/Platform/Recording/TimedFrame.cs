namespace Versefold.Platform.Recording;

/// <summary>A frame to write <see cref="Count"/> times in a row: the slots it covers on the output.</summary>
internal readonly record struct TimedFrame(byte[] Pixels, long Count);
