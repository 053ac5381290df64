namespace Versefold.Platform.Video;

/// <summary>A span of media time in milliseconds.</summary>
public readonly record struct TimeRange(double StartMs, double EndMs);
