namespace Versefold.Platform.Recording;

/// <summary>
/// The video bit rate for an export width. The lower column goes to devices with a gyroscope or
/// a shader level of 31 or more; any other width keeps the rate given.
/// </summary>
public static class RecordingBitRate
{
    /// <summary>The rate recorders are asked for when the width has no entry.</summary>
    public const int Given = 5961600;

    public static int For(int exportWidth, bool hasGyroscope, int shaderLevel, int given = Given)
    {
        var capable = hasGyroscope || shaderLevel >= 31;
        return exportWidth switch
        {
            1080 => capable ? 6757820 : 16191481,
            720 => capable ? 3378908 : 8095740,
            480 => capable ? 1689457 : 4047870,
            360 => capable ? 844727 : 2023933,
            _ => given,
        };
    }

    /// <summary>This desktop: no gyroscope, the shader level of its graphics (see <see cref="ShaderLevel"/>).</summary>
    public static int ForThisDevice(int exportWidth, int given = Given) =>
        For(exportWidth, hasGyroscope: false, ShaderLevel.Current, given);
}
