namespace Versefold.Platform.Recording;

/// <summary>Samples to write (a rented array and its length), or a stretch of silence in sample frames.</summary>
internal readonly record struct AudioChunk(float[]? Samples, int Length, long SilenceFrames);
