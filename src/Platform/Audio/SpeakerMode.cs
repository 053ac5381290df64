namespace Versefold.Platform.Audio;

/// <summary>Channel layout of the output; the numeric value is the channel count.</summary>
public enum SpeakerMode
{
    Mono = 1,
    Stereo = 2,
}
