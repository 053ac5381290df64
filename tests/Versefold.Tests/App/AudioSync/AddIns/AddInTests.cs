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

    private static SceneObject Instantiate(EngineFixture f, string addIns) =>
        BlueprintReader.Parse($$$"""
            {"name": "T", "root": {"name": "T", "id": "root", "components": [{"kind": "TemplateData"}],
             "children": [{"name": "Effects", "id": "fx", "rect": {}, "components": [{{{addIns}}}]}]}}
            """, f.Kinds, "T", reachesScene: false).Instantiate();

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, false)]
    public void An_effect_joins_the_user_tuned_list_only_when_affected_and_the_all_effects_list_whenever_it_can(
        bool affected, bool withTemplateData, bool inUserList, bool inAllList)
    {
        using var f = Engine();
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

    [Fact]
    public void Every_add_in_makes_its_effect_with_the_copied_fields_and_lists_it_under_its_kind()
    {
        using var f = Engine();
        const string reg = """ "_IsAffectedToUserSetting": true, "_TemplateData": {"ref": "root"} """;
        var root = Instantiate(f, $$"""
            {"kind": "AddInSpectrolizer", "speed": 18},
            {"kind": "AddInSynchronizeColor", "Beats": 1, "UseWithoutSelf": true, "beatColors": ["#FF0000"], "restColor": "#000000", {{reg}}},
            {"kind": "AddInSynchronizeFlare", "Beats": 2, "restBrightness": 0.5, {{reg}}},
            {"kind": "AddInSynchronizeImageFill", "Beats": 3, {{reg}}},
            {"kind": "AddInSynchronizeLight", "Beats": 4, "beatIntensity": 3, "restIntensity": 1, {{reg}}},
            {"kind": "AddInSynchronizeParticle", "Beats": 5, "beatSimulation": 4, "restSimulation": 1, {{reg}}},
            {"kind": "AddInSynchronizeParticleNoice", "Beats": 6, "beatNoice": 2, "restNoice": 0.5, "_beatNoice": [1, 2, 3], "_restNoice": [0.1, 0.2, 0.3], {{reg}}},
            {"kind": "AddInSynchronizeParticleSize", "Beats": 7, "_SelectAxis": "y", "beatSize": 3, "restSize": 1, {{reg}}},
            {"kind": "AddInSynchronizePosition", "Beats": 8, "beatPos": 40, "restPos": 0, {{reg}}},
            {"kind": "AddInSynchronizeRotation", "Beats": 9, "beatSpeed": 300, "restSpeed": 20, "speed": 99, "ClockWise": true, {{reg}}},
            {"kind": "AddInSynchronizeScale", "Beats": 10.5, "_ScaleOnAxis": "y", {{reg}}},
            {"kind": "AddInSynchronizeUIGradient", "Beats": 11, "IsSynchronizeRotation": true, "Type": "BySpeed", "beatRotation": 360, "restRotation": 30, "VAndHBeatOffset": [0.2, 0.3], {{reg}}},
            {"kind": "AddInSynchronizeUiEffectToneMode", "Beats": 12, {{reg}}},
            {"kind": "AddInSynchronizeVibration", "Beat": 3, "restVibration": 1, {{reg}}}
            """);
        f.Frames();
        var fx = root.FindChild("Effects")!;
        var user = root.GetComponent<TemplateData>()!._SynchronizablePlugins;
        var all = root.GetComponent<TemplateData>()!.AllUsedSynchronizablePlugins;

        Assert.Equal(18f, fx.GetComponent<Spectrolizer>()!.speed);
        var colour = fx.GetComponent<SynchronizeColor>()!;
        Assert.Same(fx.GetComponent<AddInSynchronizeColor>()!.beatColors, colour.beatColors);
        Assert.True(colour.UseWithoutSelf);
        Assert.Null(colour._light2D);
        Assert.Equal(10f, fx.GetComponent<SynchronizeFlare>()!.beatBrightness);
        Assert.Equal((1f, 0.1f), (fx.GetComponent<SynchronizeImageFill>()!.BeatAmount, fx.GetComponent<SynchronizeImageFill>()!.RestAmount));
        Assert.Equal(SynchronizeLight.LightType._2D, fx.GetComponent<SynchronizeLight>()!._LigthType);
        Assert.Equal(new Vector3(1, 2, 3), fx.GetComponent<SynchronizeParticleNoice>()!._beatNoice);
        Assert.Equal(SynchronizeParticleSize.Axis.y, fx.GetComponent<SynchronizeParticleSize>()!._SelectAxis);
        var rotation = fx.GetComponent<SynchronizeRotation>()!;
        Assert.Equal((0f, 300f, 20f, true), (rotation.speed, rotation.beatSpeed, rotation.restSpeed, rotation.ClockWise));
        var scale = fx.GetComponent<SynchronizeScale>()!;
        Assert.Equal((new Vector3(1.01f), Vector3.One, SynchronizeScale.Axiss.y), (scale.beatScale, scale.restScale, scale._ScaleOnAxis));
        var gradient = fx.GetComponent<SynchronizeUIGradient>()!;
        Assert.Equal((0f, -180f, 360f, new Vector2(0.2f, 0.3f)), (gradient.speed, gradient.startRotation, gradient.beatRotation, gradient.VAndHBeatOffset));
        var vibration = fx.GetComponent<SynchronizeVibration>()!;
        Assert.Equal((10f, 10f, 1f), (vibration.Beats, vibration.beatVibration, vibration.restVibration));

        var effects = fx.Components.OfType<SoundSyncer>().ToList();
        Assert.Equal(13, effects.Count);
        Assert.All(effects, e => Assert.Equal((0.005f, 0.025f, 7f), (e.timeStep, e.timeToBeat, e.restSmoothTime)));
        // Each effect sits in the list of its own kind, the same field in both records, and nowhere else.
        foreach (var record in new[] { user, all })
        {
            var listed = record.InWalkOrder().Select(l => l!.ToList()).ToList();
            Assert.Equal(effects.Count, listed.Sum(l => l.Count));
            Assert.Empty(listed[7]);
            Assert.All(listed.Where(l => l.Count > 0), l => Assert.Single(l));
            Assert.All(effects, e => Assert.Contains(listed, l => l.Contains(e)));
        }
        Assert.Same(colour, user._SynchronizeColors[0]);
        Assert.Same(vibration, all._SynchronizeVibration[0]);
        // The thresholds, in walk order: each add-in's own, and 10 for the vibration, whose Beat is not copied.
        Assert.Equal([5f, 1f, 2f, 3f, 4f, 6f, 7f, 8f, 9f, 10.5f, 12f, 11f, 10f],
            user.InWalkOrder().Where(l => l!.Count > 0).Select(l => l![0]!.Beats));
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
        var fills = root.FindChild("Effects")!.Components.OfType<SynchronizeImageFill>().ToList();
        Assert.Equal(2, fills.Count);
        Assert.Equal([(5f, 0.9f), (25f, 0.6f)], fills.Select(e => (e.Beats, e.BeatAmount)));
        Assert.Equal(fills, root.GetComponent<TemplateData>()!.AllUsedSynchronizablePlugins._SynchronizeImageFill);

        // Both drive the one image: a crossing of 5 but not of 25 beats only the first.
        Spectrolizer.spectrumValue = 0f;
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
            Assert.Empty(data._SynchronizablePlugins._SynchronizeFlare);
        }
        // Each add-in acts once: later frames add nothing.
        f.Frames(10);
        Assert.Single(first.AllUsedSynchronizablePlugins._SynchronizeScale);
        Assert.Equal(2, export.FindChild("Effects")!.Components.OfType<SoundSyncer>().Count());
    }
}
