namespace Versefold.Platform.Video;

/// <summary>One RGBA frame from a decoder: its pooled pixels, its index in the decoder's run and its media time.</summary>
internal sealed record DecodedFrame(byte[] Pixels, int Index, double TimeMs);
