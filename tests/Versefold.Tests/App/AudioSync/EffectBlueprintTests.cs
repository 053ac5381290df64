/*
 * Checks that effects written in blueprint JSON arrive with their fields and references, and that
 * the effect components can be written there at all. The first test instantiates one tree on an
 * EffectRig, reads the plain fields at once, and looks at materials and line points only after a
 * frame has run. The second compares the component types found by reflection with the system's
 * registry of kinds.
 */
using System.Numerics;
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.App.AudioSync;

public class EffectBlueprintTests
{
    /// <summary>
    /// Enum values are given by name, and components on other objects are reached through the id of
    /// their object. Several fields are left out on purpose, so that the test also sees defaults.
    /// </summary>
    private const string Tree = """
        { "name": "effects", "root": { "name": "Root", "children": [
            { "name": "Sparks", "id": "sparks", "components": [
                { "kind": "ParticleSystem" }, { "kind": "ParticleSystemRenderer" },
                { "kind": "SynchronizeParticleSize", "_SelectAxis": "XYZ", "beatSize": 2 } ] },
            { "name": "Lamp", "id": "lamp", "components": [
                { "kind": "Light" },
                { "kind": "SynchronizeLight", "_LigthType": "_3D", "beatIntensity": 4, "restIntensity": 1, "Beats": 6 } ] },
            { "name": "Colours", "components": [
                { "kind": "SynchronizeColor", "UseWithoutSelf": true, "beatColors": ["#FF0000", "#00FF00"],
                  "restColor": "#FFFFFF", "_ParticleSystem": [ { "ref": "sparks" } ], "_Lights": [ { "ref": "lamp" } ] } ] },
            { "name": "Pulse", "scale": [2, 2, 2], "components": [
                { "kind": "SynchronizeScale", "_ScaleOnAxis": "y", "beatScale": [1, 3, 1] } ] },
            { "name": "Line", "components": [
                { "kind": "LineRenderer" },
                { "kind": "LineRendererPositionUpdater", "Position": [ { "ref": "sparks" }, { "ref": "lamp" } ] } ] } ] } }
        """;

    [Fact]
    public void Authored_effects_read_their_fields_by_name_and_reach_their_listed_targets()
    {
        using var rig = new EffectRig();
        var root = BlueprintReader.Parse(Tree, rig.Engine.Kinds, "effects").Instantiate();
        var light = root.FindChild("Lamp")!.GetComponent<SynchronizeLight>()!;
        Assert.Equal((SynchronizeLight.LightType._3D, 4f, 6f), (light._LigthType, light.beatIntensity, light.Beats));
        // Not in the JSON, so this is the default beat time.
        Assert.Equal(0.025f, light.timeToBeat);
        Assert.Equal(SynchronizeParticleSize.Axis.XYZ, root.FindChild("Sparks")!.GetComponent<SynchronizeParticleSize>()!._SelectAxis);
        var scale = root.FindChild("Pulse")!.GetComponent<SynchronizeScale>()!;
        // The rest scale stays at its default of 1, although the object itself is authored with
        // scale 2.
        Assert.Equal((SynchronizeScale.Axiss.y, new Vector3(1, 3, 1), Vector3.One), (scale._ScaleOnAxis, scale.beatScale, scale.restScale));
        var colour = root.FindChild("Colours")!.GetComponent<SynchronizeColor>()!;
        Assert.Null(colour._light2D);

        rig.Settle();
        Assert.Single(colour._m_particleMaterial);
        // The effect must hold the renderer's own material instance; colouring a copy would not
        // show on the particles.
        Assert.Same(root.FindChild("Sparks")!.GetComponent<ParticleSystemRenderer>()!.Material, colour._m_particleMaterial[0]);
        var line = root.FindChild("Line")!.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.PositionCount);
    }

    [Fact]
    public void Every_effect_kind_and_animator_is_a_registered_kind()
    {
        var kinds = SystemKinds.Create();
        // Reflection brings a newly added effect under this check by itself. The exact namespace
        // match leaves out the add-ins, which live in a nested namespace, and the Component filter
        // drops the enums declared inside effects.
        var effects = typeof(SoundSyncer).Assembly.GetTypes()
            .Where(t => t.Namespace == "AudioSynchronizer" && typeof(Component).IsAssignableFrom(t) && t != typeof(SoundSyncer))
            .Select(t => t.Name)
            .Append(nameof(Versefold.AudioSync.LineRendererPositionUpdater));
        Assert.All(effects, name => Assert.True(kinds.Contains(name), $"{name} is not registered"));
    }
}
