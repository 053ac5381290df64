/*
 * Verifies that a line renderer receives the world positions of a list of transforms again in each
 * frame, and that its position count grows from 1 to 2 to fit them.
 */
using System.Numerics;
using Versefold.AudioSync;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace Versefold.Tests.App.AudioSync;

public class LineRendererPositionUpdaterTests
{
    [Fact]
    public void The_line_follows_the_world_positions_of_its_objects_and_grows_to_hold_them()
    {
        using var rig = new EffectRig();
        var parent = EffectRig.NewObject("parent");
        parent.Transform.LocalPosition = new(100f, 0f, 0f);
        parent.Transform.LocalScale = new(2f, 2f, 1f);
        var a = EffectRig.NewObject("a");
        a.SetParent(parent);
        // Set after SetParent, so this is local to the parent: x is 100 + 2 × 10 = 120 and y is 0
        // + 2 × 5 = 10, the world position expected below.
        a.Transform.LocalPosition = new(10f, 5f, 0f);
        var b = EffectRig.NewObject("b");
        b.Transform.LocalPosition = new(-3f, 4f, 0f);
        var line = EffectRig.NewObject("line");
        var lr = line.AddComponent<LineRenderer>();
        lr.PositionCount = 1;
        var updater = line.AddComponent<LineRendererPositionUpdater>();
        updater.Position = [a.Transform, b.Transform];
        rig.Frames();
        Assert.Same(lr, updater.lr);
        Assert.Equal([new Vector3(120f, 10f, 0f), new Vector3(-3f, 4f, 0f)], lr.Positions);
        b.Transform.LocalPosition = new(7f, 7f, 0f);
        rig.Frames();
        Assert.Equal(new Vector3(7f, 7f, 0f), lr.GetPosition(1));
    }
}
