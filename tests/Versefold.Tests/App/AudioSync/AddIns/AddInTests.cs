/*
 * Checks what add-in components turn into once a template blueprint runs. Each test builds an
 * engine with the kinds registered, instantiates a small tree from JSON (a root with TemplateData,
 * a child "Effects" holding the add-ins) and runs at least one frame, since the effects are looked
 * for only after the add-ins have had a frame to act. It then inspects the effect components on
 * "Effects" and the two records of lists in the root's TemplateData. The table of cases gives the
 * fields and the expected outcome for each add-in kind.
 */
using System.Numerics;
using AudioSynchronizer;
using AudioSynchronizer.AddIns;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Templates;
using Versefold.Tests.Platform;

namespace Versefold.Tests.App.AudioSync.AddIns;

/// <summary>Add-ins in template blueprints, read with the app's own component registry.</summary>
public class AddInTests
{
    private static EngineFixture Engine() => new(kinds =>
    {
        PlatformKinds.RegisterAll(kinds);
        Versefold.AudioSync.AudioSyncKinds.Register(kinds);
        AddInKinds.Register(kinds);
        TemplateKinds.Register(kinds);
        Versefold.Lyrics.LyricsKinds.Register(kinds);
    });

    /// <summary>
    /// Parses the tree anew on each call, so two calls share nothing but the engine's kinds. The
    /// argument is one or more component objects separated by commas. With three dollar signs only
    /// triple braces interpolate, which leaves the doubled closing braces of the JSON as plain
    /// text.
    /// </summary>
    private static SceneObject Instantiate(EngineFixture f, string addIns) =>
        BlueprintReader.Parse($$$"""
            {"name": "T", "root": {"name": "T", "id": "root", "components": [{"kind": "TemplateData"}],
             "children": [{"name": "Effects", "id": "fx", "rect": {}, "components": [{{{addIns}}}]}]}}
            """, f.Kinds, "T", reachesScene: false).Instantiate();

    /// <summary>
    /// The user-tuned list needs both the flag and a TemplateData reference, the all-effects list
    /// the reference alone. In the third row the flag is set but there is no reference, so the
    /// effect is still made and appears in neither list.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, false)]
    public void An_effect_joins_the_user_tuned_list_only_when_affected_and_the_all_effects_list_whenever_it_can(
        bool affected, bool withTemplateData, bool inUserList, bool inAllList)
    {
        using var f = Engine();
        // Starts with its own comma, so that an empty string in its place still leaves valid JSON.
        var data = withTemplateData ? """, "_TemplateData": {"ref": "root"}""" : "";
        var root = Instantiate(f, $$"""{"kind": "AddInSynchronizeColor", "Beats": 12, "_IsAffectedToUserSetting": {{(affected ? "true" : "false")}}{{data}}}""");
        var template = root.GetComponent<TemplateData>()!;
        f.Frames();
        var effect = root.FindChild("Effects")!.GetComponent<SynchronizeColor>()!;
        Assert.Equal(12f, effect.Beats);
        Assert.Equal(affected, effect._IsAffectedToUserSetting);
        Assert.Equal(inUserList, template._SynchronizablePlugins._SynchronizeColors.Contains(effect));
        Assert.Equal(inAllList, template.AllUsedSynchronizablePlugins._SynchronizeColors.Contains(effect));
    }

    /// <summary>An add-in's own fields, the threshold its effect ends up with, and what else the effect must have copied.</summary>
    private sealed record AddInCase(string Fields, float Threshold, Action<SceneObject> Check);

    /// <summary>
    /// The key is the add-in's kind as written in the blueprint. The expected thresholds all
    /// differ, so a value taken from another case would show; the scale case uses 10.5 because 10
    /// is what an effect has when nothing is copied.
    /// </summary>
    private static readonly Dictionary<string, AddInCase> AddIns = new()
    {
        ["AddInSynchronizeColor"] = new(""" "Beats": 1, "UseWithoutSelf": true, "beatColors": ["#FF0000"], "restColor": "#000000" """, 1f, fx =>
        {
            var colour = fx.GetComponent<SynchronizeColor>()!;
            // The effect is expected to hold the add-in's very list, not an equal copy: a change
            // to one is seen through the other.
            Assert.Same(fx.GetComponent<AddInSynchronizeColor>()!.beatColors, colour.beatColors);
            Assert.True(colour.UseWithoutSelf);
            Assert.Null(colour._light2D);
        }),
        ["AddInSynchronizeFlare"] = new(""" "Beats": 2, "restBrightness": 0.5 """, 2f,
            fx => Assert.Equal(10f, fx.GetComponent<SynchronizeFlare>()!.beatBrightness)),
        ["AddInSynchronizeImageFill"] = new(""" "Beats": 3 """, 3f, fx =>
        {
            // Only the threshold is authored, so 1 and 0.1 are the amounts expected when a
            // blueprint leaves them out.
            var fill = fx.GetComponent<SynchronizeImageFill>()!;
            Assert.Equal((1f, 0.1f), (fill.BeatAmount, fill.RestAmount));
        }),
        ["AddInSynchronizeLight"] = new(""" "Beats": 4, "beatIntensity": 3, "restIntensity": 1 """, 4f,
            fx => Assert.Equal(SynchronizeLight.LightType._2D, fx.GetComponent<SynchronizeLight>()!._LigthType)),
        ["AddInSynchronizeParticle"] = new(""" "Beats": 5, "beatSimulation": 4, "restSimulation": 1 """, 5f,
            fx => Assert.NotNull(fx.GetComponent<SynchronizeParticle>())),
        ["AddInSynchronizeParticleNoice"] = new(""" "Beats": 6, "beatNoice": 2, "restNoice": 0.5, "_beatNoice": [1, 2, 3], "_restNoice": [0.1, 0.2, 0.3] """, 6f,
            fx => Assert.Equal(new Vector3(1, 2, 3), fx.GetComponent<SynchronizeParticleNoice>()!._beatNoice)),
        ["AddInSynchronizeParticleSize"] = new(""" "Beats": 7, "_SelectAxis": "y", "beatSize": 3, "restSize": 1 """, 7f,
            fx => Assert.Equal(SynchronizeParticleSize.Axis.y, fx.GetComponent<SynchronizeParticleSize>()!._SelectAxis)),
        ["AddInSynchronizePosition"] = new(""" "Beats": 8, "beatPos": 40, "restPos": 0 """, 8f,
            fx => Assert.NotNull(fx.GetComponent<SynchronizePosition>())),
        ["AddInSynchronizeRotation"] = new(""" "Beats": 9, "beatSpeed": 300, "restSpeed": 20, "speed": 99, "ClockWise": true """, 9f, fx =>
        {
            // The authored speed of 99 does not reach the effect. Its speed is expected to be
            // exactly 0, so it must not have begun to relax towards 20 in this frame either.
            var rotation = fx.GetComponent<SynchronizeRotation>()!;
            Assert.Equal((0f, 300f, 20f, true), (rotation.speed, rotation.beatSpeed, rotation.restSpeed, rotation.ClockWise));
        }),
        ["AddInSynchronizeScale"] = new(""" "Beats": 10.5, "_ScaleOnAxis": "y" """, 10.5f, fx =>
        {
            // Neither scale is authored: 1.01 and 1 on all three axes are what the effect gets
            // without them.
            var scale = fx.GetComponent<SynchronizeScale>()!;
            Assert.Equal((new Vector3(1.01f), Vector3.One, SynchronizeScale.Axiss.y), (scale.beatScale, scale.restScale, scale._ScaleOnAxis));
        }),
        ["AddInSynchronizeUIGradient"] = new(""" "Beats": 11, "IsSynchronizeRotation": true, "Type": "BySpeed", "beatRotation": 360, "restRotation": 30, "VAndHBeatOffset": [0.2, 0.3] """, 11f, fx =>
        {
            // The speed and the start rotation of -180 are not authored, while the two-number
            // array must arrive as a vector.
            var gradient = fx.GetComponent<SynchronizeUIGradient>()!;
            Assert.Equal((0f, -180f, 360f, new Vector2(0.2f, 0.3f)), (gradient.speed, gradient.startRotation, gradient.beatRotation, gradient.VAndHBeatOffset));
        }),
        ["AddInSynchronizeUiEffectToneMode"] = new(""" "Beats": 12 """, 12f,
            fx => Assert.NotNull(fx.GetComponent<SynchronizeUiEffectToneMode>())),
        // The vibration's Beat is not copied: its effect keeps the threshold of 10.
        ["AddInSynchronizeVibration"] = new(""" "Beat": 3, "restVibration": 1 """, 10f, fx =>
        {
            // The 10 here is the beat strength, which the blueprint leaves out; it only happens to
            // equal the threshold this case expects.
            var vibration = fx.GetComponent<SynchronizeVibration>()!;
            Assert.Equal((10f, 1f), (vibration.beatVibration, vibration.restVibration));
        }),
    };

    /// <summary>
    /// Passes names alone, because a case holds a delegate, which xUnit cannot serialise to show
    /// each row as a test of its own. The test looks the case up by its name.
    /// </summary>
    public static TheoryData<string> AddInKindNames => new(AddIns.Keys);

    [Theory]
    [MemberData(nameof(AddInKindNames))]
    public void Each_add_in_makes_its_effect_with_the_copied_fields_and_lists_it_under_its_kind_alone(string kind)
    {
        using var f = Engine();
        var addIn = AddIns[kind];
        var root = Instantiate(f, $$$"""
            {"kind": "AddInSpectrolizer", "speed": 18},
            {"kind": "{{{kind}}}", {{{addIn.Fields}}}, "_IsAffectedToUserSetting": true, "_TemplateData": {"ref": "root"}}
            """);
        f.Frames();
        var fx = root.FindChild("Effects")!;

        Assert.Equal(18f, fx.GetComponent<Spectrolizer>()!.speed);
        // The Spectrolizer sits on the same object but is no SoundSyncer, so exactly one effect
        // may be found here.
        var effect = Assert.Single(fx.Components.OfType<SoundSyncer>());
        // No case authors the last three values, so every kind must end up with the same 0.005,
        // 0.025 and 7.
        Assert.Equal((addIn.Threshold, 0.005f, 0.025f, 7f), (effect.Beats, effect.timeStep, effect.timeToBeat, effect.restSmoothTime));
        addIn.Check(fx);
        // In both records the effect sits in the list of its own kind, and nowhere else.
        var data = root.GetComponent<TemplateData>()!;
        foreach (var record in new[] { data._SynchronizablePlugins, data.AllUsedSynchronizablePlugins })
        {
            var lists = record.InWalkOrder();
            // The walk yields the lists of all kinds; a second non-empty one would mean the effect
            // was also filed under a foreign kind.
            var holding = Assert.Single(lists, l => l!.Count > 0)!;
            Assert.Same(effect, Assert.Single(holding));
            // Compares runtime types: for AddInSynchronizeColor the list must be a List of
            // SynchronizeColor, so a list of the base class would fail.
            Assert.Equal(typeof(List<>).MakeGenericType(effect.GetType()), holding.GetType());
        }
    }

    [Fact]
    public void Two_add_ins_of_one_kind_on_one_object_make_two_independent_effects()
    {
        using var f = Engine();
        var root = Instantiate(f, """
            {"kind": "Image"},
            {"kind": "AddInSynchronizeImageFill", "Beats": 5, "BeatAmount": 0.9, "RestAmount": 0.2, "_TemplateData": {"ref": "root"}},
            {"kind": "AddInSynchronizeImageFill", "Beats": 25, "BeatAmount": 0.6, "RestAmount": 0.4, "_TemplateData": {"ref": "root"}}
            """);
        f.Frames();
        // Components come in the order they were added, so the first fill belongs to the add-in
        // with threshold 5 and the second to the one with 25.
        var fills = root.FindChild("Effects")!.Components.OfType<SynchronizeImageFill>().ToList();
        Assert.Equal(2, fills.Count);
        Assert.Equal([(5f, 0.9f), (25f, 0.6f)], fills.Select(e => (e.Beats, e.BeatAmount)));
        Assert.Equal(fills, root.GetComponent<TemplateData>()!.AllUsedSynchronizablePlugins._SynchronizeImageFill);

        // Both drive the one image: a crossing of 5 but not of 25 beats only the first.
        Spectrolizer.spectrumValue = 0f;
        // Lets both effects see a reading below their thresholds first. The jump to 10 then passes
        // 5 and stays under 25.
        f.Frames(2);
        Spectrolizer.spectrumValue = 10f;
        f.Frames();
        Assert.Equal((true, false), (fills[0].m_isBeat, fills[1].m_isBeat));
    }

    [Fact]
    public void A_template_instantiated_twice_gets_fresh_effects_and_fresh_lists()
    {
        using var f = Engine();
        const string addIns = """
            {"kind": "AddInSynchronizeScale", "Beats": 8, "_IsAffectedToUserSetting": true, "_TemplateData": {"ref": "root"}},
            {"kind": "AddInSynchronizeFlare", "Beats": 6, "_TemplateData": {"ref": "root"}}
            """;
        // Both trees use the id "root". Each reference has to resolve inside its own tree;
        // otherwise both effects would land in one TemplateData and the single-item checks below
        // would fail.
        var preview = Instantiate(f, addIns);
        f.Frames();
        var export = Instantiate(f, addIns);
        f.Frames();
        var first = preview.GetComponent<TemplateData>()!;
        var second = export.GetComponent<TemplateData>()!;
        Assert.NotSame(first.AllUsedSynchronizablePlugins, second.AllUsedSynchronizablePlugins);
        Assert.NotSame(first._SynchronizablePlugins._SynchronizeScale, second._SynchronizablePlugins._SynchronizeScale);
        foreach (var (data, copy) in new[] { (first, preview), (second, export) })
        {
            var scale = Assert.Single(data._SynchronizablePlugins._SynchronizeScale);
            Assert.Same(copy.FindChild("Effects"), scale.SceneObject);
            Assert.Same(scale, Assert.Single(data.AllUsedSynchronizablePlugins._SynchronizeScale));
            Assert.Same(copy.FindChild("Effects"), Assert.Single(data.AllUsedSynchronizablePlugins._SynchronizeFlare).SceneObject);
            // The flare add-in does not set the user-setting flag, so it is listed among all
            // effects only.
            Assert.Empty(data._SynchronizablePlugins._SynchronizeFlare);
        }
        // Each add-in acts once: later frames add nothing.
        f.Frames(10);
        Assert.Single(first.AllUsedSynchronizablePlugins._SynchronizeScale);
        // The two are the scale and the flare effect; an add-in that acted again in one of the ten
        // frames would raise the count.
        Assert.Equal(2, export.FindChild("Effects")!.Components.OfType<SoundSyncer>().Count());
    }
}
