/*
 * Checks that the light type setting decides whether a beat drives the Light or the Light2D on the
 * object, and that the other one, or a missing one, is left alone.
 */
using AudioSynchronizer;
using Versefold.Platform.Renderers;

namespace Versefold.Tests.App.AudioSync;

public class SynchronizeLightTests
{
    public static TheoryData<string, int, bool, bool, string> Choices => new()
    {
        // _LigthType as a number, has a light, has a 2D light, the one that beats ("" none)
        { "_2D drives the 2D light", 0, false, true, "2d" },
        { "_3D on an object with only a 2D light changes nothing", 1, false, true, "" },
        { "_3D drives the light and leaves the 2D light", 1, true, true, "light" },
        { "_2D leaves the light", 0, true, true, "2d" },
        { "a value with no name counts as not _3D", 7, true, true, "2d" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_name_of_the_light_type_picks_the_driven_light(string name, int type, bool light, bool light2D, string driven)
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        var l = light ? o.AddComponent<Light>() : null;
        var l2 = light2D ? o.AddComponent<Light2D>() : null;
        var e = o.AddComponent<SynchronizeLight>();
        (e._LigthType, e.beatIntensity, e.restIntensity, e.restSmoothTime) = ((SynchronizeLight.LightType)type, 5f, 1f, 7f);
        rig.Settle();
        rig.Beat();
        // The fade arrives in the second frame and relaxation has not yet resumed, so the driven
        // light is at exactly 5.
        rig.Frames(2);
        // A missing light counts as 1, the same as an undriven one, so one comparison serves both
        // cases and fails if the driven light is absent.
        Assert.True((l?.Intensity ?? 1f) == (driven == "light" ? 5f : 1f), $"{name}: light at {l?.Intensity}");
        Assert.True((l2?.Intensity ?? 1f) == (driven == "2d" ? 5f : 1f), $"{name}: 2D light at {l2?.Intensity}");
    }
}
