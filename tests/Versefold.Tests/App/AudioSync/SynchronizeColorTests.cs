/*
 * Checks which colours a beat effect drives and in which frame each one changes. In its own mode
 * the effect picks a single target from the components on its object; with UseWithoutSelf it works
 * through assigned lists instead. Graphics and lights switch at once, while particle materials
 * fade over a few frames. Most tests settle the rig, raise a beat, step frames and compare colours
 * with a tolerance. A restSmoothTime of 0 switches relaxation off, so that a reached beat colour
 * stays put for the check.
 */
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.UI;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Tests.App.AudioSync;

public class SynchronizeColorTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Uses a tolerance because many of the colours compared are results of interpolation in
    /// floats.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, string because = "") =>
        Assert.True(EffectMath.Approximately(expected, actual), $"{because} expected {expected}, got {actual}");

    /// <summary>
    /// Returns the renderer's material so that a test can read the tint later. The list mode test
    /// confirms that the effect holds these same materials.
    /// </summary>
    private static Material AddParticles(SceneObject o, Color tint)
    {
        o.AddComponent<ParticleSystem>();
        var material = o.AddComponent<ParticleSystemRenderer>().Material;
        material.TintColor = tint;
        return material;
    }

    /// <summary>
    /// Each row with two components adds the one that should lose first, so the order of adding
    /// cannot explain the result. Together the rows chain into image, text, particles, light, 2D
    /// light.
    /// </summary>
    public static TheoryData<string, string[], string> OwnTargets => new()
    {
        // components on the object, in the order added; the one whose colour the beat drives
        { "an image before a text", ["text", "image"], "image" },
        { "a text before particles", ["particles", "text"], "text" },
        { "particles before a light", ["light", "particles"], "particles" },
        { "a light before a 2D light", ["light2d", "light"], "light" },
        { "a 2D light alone", ["light2d"], "light2d" },
        { "nothing to drive", [], "" },
    };

    [Theory]
    [MemberData(nameof(OwnTargets))]
    public void Own_mode_drives_the_first_kind_found(string name, string[] kinds, string driven)
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        // Holds functions and not colours, because the colours are read after the beat has changed
        // them.
        var colours = new Dictionary<string, Func<Color>>();
        foreach (var kind in kinds)
        {
            switch (kind)
            {
                case "image":
                    var image = o.AddComponent<Image>();
                    image.Color = Grey;
                    colours[kind] = () => image.Color;
                    break;
                case "text":
                    var text = o.AddComponent<Text>();
                    text.Color = Grey;
                    colours[kind] = () => text.Color;
                    break;
                case "particles":
                    var m = AddParticles(o, Grey);
                    colours[kind] = () => m.TintColor;
                    break;
                case "light":
                    var l = o.AddComponent<Light>();
                    l.Color = Grey;
                    colours[kind] = () => l.Color;
                    break;
                case "light2d":
                    var l2 = o.AddComponent<Light2D>();
                    l2.Color = Grey;
                    colours[kind] = () => l2.Color;
                    break;
            }
        }
        var e = o.AddComponent<SynchronizeColor>();
        (e.beatColors, e.restColor, e.restSmoothTime) = ([Red], Grey, 0f);
        rig.Settle();
        rig.Beat();
        rig.Frames(4);
        foreach (var (kind, colour) in colours)
            AssertColor(kind == driven ? Red : Grey, colour(), $"{name}: {kind}");
        // Holds for the row without components too: a beat with nothing to drive still has to end.
        Assert.False(e.m_isBeat);
        var found = new object?[] { e.m_img, e.m_txt, e.m_ParticleMaterial, e.m_Light, e.m_Light2D };
        // The search stops at the first kind found, so at most one of the five fields is filled
        // even when the object has two candidates.
        Assert.Equal(driven == "" ? 0 : 1, found.Count(x => x != null));
    }

    public static TheoryData<string, Color[]?> NoColours => new()
    {
        { "absent", null },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(NoColours))]
    public void Without_beat_colours_every_beat_goes_to_opaque_white(string name, Color[]? colours)
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        var light = o.AddComponent<Light>();
        // Differs from white in both colour and alpha, so the check also covers the alpha being
        // raised to 1.
        light.Color = Blue with { A = 0.2f };
        var e = o.AddComponent<SynchronizeColor>();
        (e.beatColors, e.restSmoothTime) = (colours, 0f);
        rig.Settle();
        rig.Beat();
        // Checked straight after the beat, without further frames, because a light takes its new
        // colour in the beat frame.
        AssertColor(Color.White, light.Color, name);
    }

    [Fact]
    public void A_particle_material_fades_like_every_routine_and_a_light_switches_in_the_beat_frame()
    {
        using var rig = new EffectRig();
        var withParticles = EffectRig.NewObject("particles");
        var material = AddParticles(withParticles, Color.Black);
        var fade = withParticles.AddComponent<SynchronizeColor>();
        var withLight = EffectRig.NewObject("light");
        var light = withLight.AddComponent<Light>();
        light.Color = Color.Black;
        var jump = withLight.AddComponent<SynchronizeColor>();
        // Leaves restSmoothTime at its default of 7, so relaxation is active here: one frame
        // covers 7/60, about 0.117, of the way back to black.
        foreach (var e in new[] { fade, jump })
            (e.beatColors, e.restColor) = ([Red], Color.Black);
        rig.Settle();

        rig.Beat();
        // The material's first step has no elapsed time and leaves it black. One frame later it is
        // at two thirds of red, and the second frame arrives.
        AssertColor(Color.Black, material.TintColor);
        // The light's routine ends inside the beat, so the same frame already relaxes it.
        AssertColor(EffectMath.Lerp(Red, Color.Black, 7f * EffectRig.Step), light.Color);
        Assert.False(jump.m_isBeat);
        rig.Frames();
        AssertColor(new Color(EffectRig.Step / 0.025f, 0, 0, 1), material.TintColor);
        rig.Frames();
        AssertColor(Red, material.TintColor);
        // The routine ends one frame after it arrives. Until then relaxation is held off, which is
        // why the material can be at full red despite a restSmoothTime of 7.
        Assert.True(fade.m_isBeat);
        rig.Frames();
        Assert.False(fade.m_isBeat);
    }

    [Fact]
    public void A_beat_while_already_at_the_beat_colour_ends_inside_the_beat_and_relaxes_in_that_frame()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        var material = AddParticles(o, Red);
        var e = o.AddComponent<SynchronizeColor>();
        (e.beatColors, e.restColor, e.restSmoothTime) = ([Red], Blue, 0f);
        rig.Settle();
        e.restSmoothTime = 7f;
        rig.Beat();
        Assert.False(e.m_isBeat);
        AssertColor(EffectMath.Lerp(Red, Blue, 7f * EffectRig.Step), material.TintColor);
    }

    [Fact]
    public void List_mode_switches_graphics_at_once_fades_the_materials_in_turn_and_switches_the_lights_after_the_last()
    {
        using var rig = new EffectRig();
        var systems = new ParticleSystem[3];
        var materials = new Material[3];
        for (var i = 0; i < 3; i++)
        {
            var o = EffectRig.NewObject($"ps{i}");
            materials[i] = AddParticles(o, Color.Black);
            systems[i] = o.GetComponent<ParticleSystem>()!;
        }
        var light = EffectRig.NewObject("light").AddComponent<Light>();
        var light2D = EffectRig.NewObject("light2d").AddComponent<Light2D>();
        light.Color = light2D.Color = Color.Black;
        var image = EffectRig.NewObject("image").AddComponent<Image>();
        var text = EffectRig.NewObject("text").AddComponent<Text>();
        image.Color = text.Color = Color.Black;
        // Sits on an object with no graphics, lights or particles of its own, so each colour
        // change below comes through the assigned lists.
        var e = EffectRig.NewObject("effect").AddComponent<SynchronizeColor>();
        (e.UseWithoutSelf, e.beatColors, e.restColor, e.restSmoothTime) = (true, [Red], Color.Black, 0f);
        (e._ParticleSystem, e._Lights, e._light2D, e._ImageList, e._TextList) = (systems, [light], [light2D], [image], [text]);
        rig.Settle();
        Assert.Equal(materials, e._m_particleMaterial);

        // Per frame from the beat: whether the graphics are at red, which materials are, and whether the lights are.
        var arrived = new List<string>();
        // Each material starts its fade with its own elapsed time at zero, so none jumps as the
        // later size axes do. Arrivals fall in frames 2, 5 and 8, and the lights follow in frame
        // 9.
        for (var frame = 0; frame < 11; frame++)
        {
            if (frame == 0)
                rig.Beat();
            else
                rig.Frames();
            var at = string.Concat(materials.Select(m => EffectMath.Approximately(m.TintColor, Red) ? "M" : "."));
            var lights = EffectMath.Approximately(light.Color, Red) && EffectMath.Approximately(light2D.Color, Red) ? "L" : ".";
            var graphics = EffectMath.Approximately(image.Color, Red) && EffectMath.Approximately(text.Color, Red) ? "G" : ".";
            // Builds one string per frame in a fixed order: graphics, the three materials, lights,
            // then b while the beat lasts. A dot marks a target that is not at red.
            arrived.Add(graphics + at + lights + (e.m_isBeat ? "b" : ""));
        }
        // Each material arrives two frames after its first step, which comes in the frame the one
        // before it is found at red; the lights and the end of the beat come with the last.
        Assert.Equal(["G....b", "G....b", "GM...b", "GM...b", "GM...b", "GMM..b", "GMM..b", "GMM..b", "GMMM.b", "GMMML", "GMMML"], arrived);
    }

    [Fact]
    public void List_mode_relaxes_every_listed_target_and_an_add_in_effect_has_no_2D_lights()
    {
        using var rig = new EffectRig();
        var psObject = EffectRig.NewObject("ps");
        var material = AddParticles(psObject, Red);
        var light = EffectRig.NewObject("light").AddComponent<Light>();
        var image = EffectRig.NewObject("image").AddComponent<Image>();
        var text = EffectRig.NewObject("text").AddComponent<Text>();
        light.Color = image.Color = text.Color = Red;
        // Its _light2D is left unassigned on purpose, and so are the beat colours; both relaxation
        // and the beat have to cope with that.
        var e = EffectRig.NewObject("effect").AddComponent<SynchronizeColor>();
        (e.UseWithoutSelf, e.restColor, e.restSmoothTime) = (true, Blue, 30f);
        (e._ParticleSystem, e._Lights, e._ImageList, e._TextList) = ([psObject.GetComponent<ParticleSystem>()!], [light], [image], [text]);
        rig.Frames();
        // A restSmoothTime of 30 at 1/60 s per frame covers exactly half the distance in the
        // single frame run.
        var half = EffectMath.Lerp(Red, Blue, 0.5f);
        foreach (var relaxed in new[] { material.TintColor, light.Color, image.Color, text.Color })
            AssertColor(half, relaxed);
        rig.Beat();
        rig.Frames(10);
        // Ten frames are ample for one material, which needs three. A cleared flag shows that the
        // routine got past the unassigned 2D lights to its end.
        Assert.False(e.m_isBeat);
    }

    [Fact]
    public void Beat_colours_are_drawn_from_the_seeded_source_and_repeat_with_the_seed()
    {
        Color[] palette = [Red, Blue, Grey, Color.White];
        List<int> Picks(int seed)
        {
            // Disposed when Picks returns, so the next call starts from a fresh rig and its own
            // seed.
            using var rig = new EffectRig(seed);
            var light = EffectRig.NewObject().AddComponent<Light>();
            var e = light.SceneObject.AddComponent<SynchronizeColor>();
            (e.beatColors, e.restSmoothTime) = (palette, 0f);
            rig.Settle();
            var picks = new List<int>();
            for (var i = 0; i < 24; i++)
            {
                rig.Beat();
                // IndexOf needs exact equality and gives -1 otherwise. That works because the
                // light takes the drawn colour without blending and relaxation is off.
                picks.Add(Array.IndexOf(palette, light.Color));
            }
            return picks;
        }
        var first = Picks(11);
        Assert.Equal(first, Picks(11));
        // With 24 draws from four colours, two different seeds are very unlikely to agree
        // throughout.
        Assert.NotEqual(first, Picks(12));
        Assert.Equal(4, first.Distinct().Count());
    }
}
