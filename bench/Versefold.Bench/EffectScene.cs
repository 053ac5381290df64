/*
 * Fills a scene with objects for measuring what beat effects cost. Build walks a table of small
 * methods, one per kind, and each method adds the components its effect works on, if there are
 * any. The effect itself is added only when the flag is set, so a scene built with the flag and
 * one built without it differ just in their effect components.
 */
using System.Numerics;
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;

namespace Versefold.Bench;

/// <summary>
/// Many objects, each carrying what one effect kind drives, the kinds taken in turn; with
/// effects, each object also carries its effect, set to move a visible amount on a beat.
/// </summary>
internal static class EffectScene
{
    /// <summary>
    /// The order decides which object gets which kind, and a kind missing here is not built. With
    /// 17 entries, 500 objects give the first seven kinds 30 objects each and the others 29.
    /// </summary>
    private static readonly Action<SceneObject, bool>[] Kinds =
    [
        Flare, Light3D, Light2DIntensity, ColourOwn, ColourList, Particle, Noise, SizeXyz, SpawnedSize,
        Position, Rotation, Scale, Vibration, ColourImage, Fill, Gradient, Tone,
    ];

    public static int KindCount => Kinds.Length;

    /// <summary>
    /// No engine is passed in, so the caller makes its engine first, as EffectsFrameBench does. A
    /// count of zero builds nothing.
    /// </summary>
    public static void Build(int count, bool withEffects)
    {
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject($"effect{i}");
            // Rows of 20, 30 units apart; the integer division comes before the float product, so
            // object 45 lands at x = 150, y = 60.
            o.Transform.LocalPosition = new Vector3(i % 20 * 30f, i / 20 * 30f, 0f);
            Kinds[i % Kinds.Length](o, withEffects);
        }
    }

    private static void Flare(SceneObject o, bool effect)
    {
        o.AddComponent<LensFlare>();
        if (effect)
            o.AddComponent<SynchronizeFlare>().beatBrightness = 3f;
    }

    private static void Light3D(SceneObject o, bool effect)
    {
        o.AddComponent<Light>();
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeLight>();
        (e._LigthType, e.beatIntensity, e.restIntensity) = (SynchronizeLight.LightType._3D, 3f, 1f);
    }

    /// <summary>
    /// Leaves _LigthType at the component's default, where Light3D sets it to _3D.
    /// </summary>
    private static void Light2DIntensity(SceneObject o, bool effect)
    {
        o.AddComponent<Light2D>();
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeLight>();
        (e.beatIntensity, e.restIntensity) = (3f, 1f);
    }

    private static void ColourOwn(SceneObject o, bool effect)
    {
        Particles(o);
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeColor>();
        (e.beatColors, e.restColor) = ([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)], Color.White);
    }

    /// <summary>
    /// One effect drives listed targets: the particle systems of two extra objects and the light on
    /// this one.
    /// </summary>
    private static void ColourList(SceneObject o, bool effect)
    {
        var light = o.AddComponent<Light>();
        // Made before the flag is checked, so the scene without effects carries the two extra
        // objects as well.
        var systems = new[] { Particles(new SceneObject(o.Name + "a")), Particles(new SceneObject(o.Name + "b")) };
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeColor>();
        (e.UseWithoutSelf, e.beatColors, e.restColor) = (true, [new Color(1, 0.5f, 0)], Color.White);
        (e._ParticleSystem, e._Lights) = (systems, [light]);
    }

    private static void Particle(SceneObject o, bool effect)
    {
        Particles(o);
        if (effect)
            o.AddComponent<SynchronizeParticle>().beatSimulation = 3f;
    }

    private static void Noise(SceneObject o, bool effect)
    {
        // Splits this kind between both noise modes by the object's name. Among 500 objects it
        // falls on effect40, effect210 and effect380; the others of this kind keep a single
        // strength.
        Particles(o).Noise.SeparateAxes = o.Name.EndsWith('0');
        if (!effect)
            return;
        // The single strength and the per-axis one are both filled in, so the effect has values to
        // work with whichever way SeparateAxes was set.
        var e = o.AddComponent<SynchronizeParticleNoice>();
        (e.beatNoice, e._beatNoice, e.restNoice, e._restNoice) = (50f, new Vector3(50f, 30f, 0f), 5f, new Vector3(5f, 5f, 0f));
    }

    private static void SizeXyz(SceneObject o, bool effect)
    {
        Particles(o);
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeParticleSize>();
        (e._SelectAxis, e.beatSize, e.restSize) = (SynchronizeParticleSize.Axis.XYZ, 2f, 1f);
    }

    private static void SpawnedSize(SceneObject o, bool effect)
    {
        Particles(o);
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeParticleSpwamedSize>();
        (e.beatSize, e.restSize) = (0.02f, 0.005f);
    }

    /// <summary>
    /// Adds nothing without the flag: the object stays bare, as it does for Rotation, Scale and
    /// Vibration.
    /// </summary>
    private static void Position(SceneObject o, bool effect)
    {
        if (effect)
            o.AddComponent<SynchronizePosition>().beatPos = 40f;
    }

    private static void Rotation(SceneObject o, bool effect)
    {
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeRotation>();
        (e.beatSpeed, e.restSpeed) = (360f, 30f);
    }

    private static void Scale(SceneObject o, bool effect)
    {
        if (effect)
            o.AddComponent<SynchronizeScale>()._ScaleOnAxis = SynchronizeScale.Axiss.All;
    }

    private static void Vibration(SceneObject o, bool effect)
    {
        if (effect)
            o.AddComponent<SynchronizeVibration>().restVibration = 1f;
    }

    /// <summary>
    /// The same effect component as ColourOwn, but beside an Image in place of a particle system.
    /// </summary>
    private static void ColourImage(SceneObject o, bool effect)
    {
        o.AddComponent<Image>();
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeColor>();
        (e.beatColors, e.restColor) = ([new Color(1, 0, 0), new Color(0, 0, 1)], Color.White);
    }

    private static void Fill(SceneObject o, bool effect)
    {
        o.AddComponent<Image>();
        var meter = o.AddComponent<ImageFill>();
        // Three more objects for the meter, made with or without the effect so that both scenes
        // hold the same number.
        meter._Object = [new SceneObject(o.Name + "a"), new SceneObject(o.Name + "b"), new SceneObject(o.Name + "c")];
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeImageFill>();
        (e.BeatAmount, e.RestAmount) = (1f, 0.1f);
    }

    private static void Gradient(SceneObject o, bool effect)
    {
        // Direction is set before the flag is checked, so both scenes carry the same kind of
        // gradient.
        o.AddComponent<UIGradient>().Direction = UIGradientDirection.Angle;
        if (!effect)
            return;
        var e = o.AddComponent<SynchronizeUIGradient>();
        (e.IsSynchronizeOffset, e.beatOffset, e.restOffset) = (true, 0.5f, -0.2f);
        (e.IsSynchronizeRotation, e.beatRotation, e.restRotation) = (true, 400f, 30f);
    }

    /// <summary>
    /// The effect runs on its default settings.
    /// </summary>
    private static void Tone(SceneObject o, bool effect)
    {
        o.AddComponent<UIToneEffect>();
        if (effect)
            o.AddComponent<SynchronizeUiEffectToneMode>();
    }

    /// <summary>A system with nothing to emit, so the frame's cost is the effects', not the simulation's.</summary>
    private static ParticleSystem Particles(SceneObject o)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = 16;
        ps.Emission.RateOverTime = 0f;
        o.AddComponent<ParticleSystemRenderer>();
        // ColourList collects the returned systems and Noise changes a setting on its own; the
        // other callers ignore the result.
        return ps;
    }
}
