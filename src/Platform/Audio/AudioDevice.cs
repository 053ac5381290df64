using Raylib_cs;

namespace Versefold.Platform.Audio;

/// <summary>
/// The sound card, opened once by the window app. Without one (no /dev/snd) the app runs on
/// and the mixer keeps its own clock; headless runs never open it.
/// </summary>
public static class AudioDevice
{
    public static bool IsOpen { get; private set; }

    /// <summary>Opens the default playback device; false when there is none.</summary>
    public static bool TryOpen()
    {
        if (!IsOpen)
        {
            Raylib.InitAudioDevice();
            IsOpen = Raylib.IsAudioDeviceReady();
        }
        return IsOpen;
    }

    public static void Close()
    {
        if (!IsOpen)
            return;
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}
