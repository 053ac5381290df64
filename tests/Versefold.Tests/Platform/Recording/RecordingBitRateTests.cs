/*
 * Pins the bit rates expected for a width, a gyroscope flag and a shader level, and the shader
 * levels expected for GL versions, which together decide the rate for the current device.
 */
using Raylib_cs;
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

public class RecordingBitRateTests
{
    /// <summary>
    /// A gyroscope or a level above 30 brings the lower rate: at width 720 without a gyroscope, 30
    /// gives 8095740 and 31 gives 3378908. Width 540 expects 5961600 in both its rows.
    /// </summary>
    [Theory]
    [InlineData(1080, true, 0, 6757820)]
    [InlineData(1080, false, 30, 16191481)]
    [InlineData(720, true, 30, 3378908)]
    [InlineData(720, false, 30, 8095740)]
    [InlineData(720, false, 31, 3378908)]
    [InlineData(480, false, 50, 1689457)]
    [InlineData(480, false, 0, 4047870)]
    [InlineData(360, true, 50, 844727)]
    [InlineData(360, false, 20, 2023933)]
    [InlineData(540, false, 30, 5961600)]
    [InlineData(540, true, 50, 5961600)]
    public void The_rate_follows_the_width_and_the_device(int width, bool gyroscope, int shaderLevel, int expected) =>
        Assert.Equal(expected, RecordingBitRate.For(width, gyroscope, shaderLevel));

    [Theory]
    [InlineData(GlVersion.OpenGl21, 30)]
    [InlineData(GlVersion.OpenGlEs20, 30)]
    [InlineData(GlVersion.OpenGl33, 40)]
    [InlineData(GlVersion.OpenGl43, 50)]
    public void The_shader_level_comes_from_the_gl_version(GlVersion gl, int level) =>
        Assert.Equal(level, ShaderLevel.For(gl));

    [Fact]
    public void This_desktop_headless_or_in_a_window_gets_the_lower_rates()
    {
        Assert.Equal(ShaderLevel.Headless, ShaderLevel.For(GlVersion.OpenGl33));
        // Starting at 31 keeps this machine on the lower-rate side, which the next check needs.
        Assert.InRange(ShaderLevel.Current, 31, 50);
        Assert.Equal(3378908, RecordingBitRate.ForThisDevice(720));
    }
}
