using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// What a desktop user sets once and expects kept: where videos go, the export width offered
/// first, and the sound output. Kept in the settings file beside the app's own values.
/// </summary>
public sealed class DesktopSettings(KeyValueStore store)
{
    public const string OutputFolderKey = "desktop.outputFolder";
    public const string ExportWidthKey = "desktop.exportWidth";
    public const string AudioDeviceKey = "desktop.audioDevice";
    public const int DefaultExportWidth = 720;
    public static readonly int[] ExportWidths = [360, 480, 720, 1080];

    public static DesktopSettings Default => new(KeyValueStore.Default);

    /// <summary>The folder finished videos go to; null for the videos folder's "Versefold".</summary>
    public string? OutputFolder
    {
        get => store.GetString(OutputFolderKey) is { Length: > 0 } folder && Path.IsPathRooted(folder) ? folder : null;
        set => store.SetString(OutputFolderKey, value == null ? null : Path.GetFullPath(value));
    }

    public int ExportWidth
    {
        get => ExportWidths.Contains(store.GetInt(ExportWidthKey)) ? store.GetInt(ExportWidthKey) : DefaultExportWidth;
        set => store.SetInt(ExportWidthKey, ExportWidths.Contains(value) ? value : DefaultExportWidth);
    }

    /// <summary>The sound server's output (a PulseAudio or PipeWire sink name); null for the system's default.</summary>
    public string? AudioDevice
    {
        get => store.GetString(AudioDeviceKey) is { Length: > 0 } name ? name : null;
        set => store.SetString(AudioDeviceKey, value);
    }
}
