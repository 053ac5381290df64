/*
 * Draws small scenes into a 360 by 640 target and compares them with named reference pictures or
 * measures their pixels. A test makes its engine with Graphics, builds objects, usually runs some
 * frames, then calls Render, which walks the current engine's objects through DrawAll and DrawTree
 * inside RenderCapture. The scenes with random particles seed the static RandomSource first, or
 * the picture would differ each time. The soft light test also switches the static
 * FlatShader.Enabled and puts it back.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.Renderers;

using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.Platform.Renderers;

/// <summary>
/// The collection shares the one window and keeps its tests from running side by side, which the
/// static engine and shader switch need as well.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class RendererImageTests
{
    private const int Width = 360;
    private const int Height = 640;

    /// <summary>
    /// One world unit is one pixel, y points up and viewCentre falls on the middle: with the
    /// default view, world (-100, 200) is drawn at pixel (80, 120).
    /// </summary>
    private static byte[] Render(EngineFixture f, Vector2 viewCentre = default)
    {
        var context = RenderCapture.Context(Width, Height, viewCentre);
        return RenderCapture.Capture(context, DrawAll);
    }

    /// <summary>What a camera does: every active drawable, depth first in hierarchy order.</summary>
    private static void DrawAll(RenderContext context)
    {
        // Walks a copy, so a drawable that adds or removes a root does not break the loop.
        foreach (var root in Engine.Current!.World.Roots.ToArray())
            DrawTree(root, context);
    }

    private static void DrawTree(SceneObject obj, RenderContext context)
    {
        // An inactive object hides its whole subtree. ActiveSelf is enough, since the walk only
        // gets here through active parents.
        if (!obj.ActiveSelf)
            return;
        // An object's own parts are drawn before its children, so children land on top. A disabled
        // component is skipped alone; the children still draw.
        foreach (var c in obj.Components)
            if (c is IDrawable d && c.Enabled)
                d.Draw(context);
        foreach (var child in obj.Children)
            DrawTree(child, context);
    }

    /// <summary>
    /// Graphics are switched on before the scene is built, so components added later find them on
    /// from the start.
    /// </summary>
    private static EngineFixture Graphics()
    {
        var f = new EngineFixture();
        f.Engine.HasGraphics = true;
        return f;
    }

    [Fact]
    public void Sparks_at_a_fixed_seed()
    {
        using var f = Graphics();
        RandomSource.Seed(7);
        var emitter = new SceneObject("sparks");
        emitter.Transform.LocalPosition = new Vector3(0, -220, 0);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new ValueRange(0.8f, 1.6f);
        ps.Main.StartSpeed = new ValueRange(380f, 720f);
        ps.Main.StartSize = new ValueRange(5f, 9f);
        ps.Main.StartColor = new Color(1f, 0.85f, 0.4f);
        ps.Main.StartColorMax = new Color(1f, 0.5f, 0.15f);
        ps.Main.Gravity = 520f;
        ps.Main.Drag = 0.4f;
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Angle = 30f;
        ps.Shape.Radius = 12f;
        ps.Emission.RateOverTime = 160f;
        // The picture is taken at 1 s, when these 60 are half a second old; the shortest life is
        // 0.8 s, so the whole burst is still in it.
        ps.Emission.Bursts = [new ParticleBurst { Time = 0.5f, Count = 60 }];
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Keys = [new(0f, Color.White), new(0.6f, new Color(1f, 0.45f, 0.2f, 0.9f)), new(1f, new Color(0.8f, 0.1f, 0.05f, 0f))];
        var renderer = emitter.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleRenderMode.Stretch;
        renderer.VelocityScale = 0.06f;
        renderer.LengthScale = 3f;
        f.Frames(60);

        var image = Render(f);
        ReferencePicture.AssertMatches(image, Width, Height, "particles_sparks", 0.99);
    }

    [Fact]
    public void Bokeh_at_a_fixed_seed()
    {
        using var f = Graphics();
        RandomSource.Seed(11);
        var emitter = new SceneObject("bokeh");
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new ValueRange(2.5f, 4f);
        ps.Main.StartSpeed = new ValueRange(8f, 30f);
        ps.Main.StartSize = new ValueRange(18f, 70f);
        ps.Main.StartColor = new Color(0.35f, 0.6f, 1f, 0.55f);
        ps.Main.StartColorMax = new Color(1f, 0.45f, 0.85f, 0.4f);
        ps.Shape.Shape = ParticleShape.Box;
        // The size of the view, so the discs cover the picture from edge to edge.
        ps.Shape.BoxSize = new Vector3(360, 640, 0);
        ps.Emission.RateOverTime = 30f;
        // These 40 and about 60 more from the rate are in the picture: it is taken at 2 s, before
        // the shortest life of 2.5 s ends.
        ps.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 40 }];
        ps.Noise.Enabled = true;
        ps.Noise.Strength = 40f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.X = new ParticleCurve(1f, [new(0f, 0.3f), new(0.3f, 1f), new(1f, 0.8f)]);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Keys = [new(0f, Color.Clear), new(0.25f, Color.White), new(0.75f, Color.White), new(1f, Color.Clear)];
        var renderer = emitter.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = SpriteShape.Disc;
        renderer.Material.TintColor = new Color(1f, 0.95f, 0.85f);
        f.Frames(120);

        var image = Render(f);
        ReferencePicture.AssertMatches(image, Width, Height, "particles_bokeh", 0.99);
    }

    [Fact]
    public void Lights_glow_by_intensity_and_colour()
    {
        using var f = Graphics();
        // The upper two lights differ only in intensity. They land at pixels (80, 120) and (280,
        // 120), the centres of the two 20 by 20 squares measured at the end.
        AddLight(new Vector3(-100, 200, 0), new Color(1f, 0.4f, 0.2f), 0.5f);
        AddLight(new Vector3(100, 200, 0), new Color(1f, 0.4f, 0.2f), 2.5f);
        AddLight2D(new Vector3(-100, -100, 0), new Color(0.3f, 0.7f, 1f), 1f, inner: 0f);
        AddLight2D(new Vector3(100, -100, 0), new Color(0.6f, 1f, 0.4f), 1.5f, inner: 40f);
        f.Frames();

        var image = Render(f);
        ReferencePicture.AssertMatches(image, Width, Height, "lights", 0.99);
        // Strength follows intensity: the brighter light's core is brighter than the dimmer one's.
        Assert.True(ReferencePicture.MeanGrey(image, Width, 270, 110, 20, 20) > ReferencePicture.MeanGrey(image, Width, 70, 110, 20, 20) + 40);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.55f, 60f)]
    [InlineData(2.5f, 40f)]
    public void Soft_lights_drawn_by_their_shader_match_the_atlas_sprite(float intensity, float inner)
    {
        // Draws the same light through the shader or, with the switch off, from the atlas sprite.
        // Each call has its own engine, so the first light is gone when the second is drawn.
        byte[] Draw(bool flat)
        {
            FlatShader.Enabled = flat;
            try
            {
                using var f = Graphics();
                AddLight2D(new Vector3(20, 40, 0), new Color(1f, 0.48f, 0.24f), intensity, inner);
                f.Frames();
                return Render(f);
            }
            finally
            {
                // The switch is static; left off, it would send later tests down the sprite path.
                FlatShader.Enabled = true;
            }
        }
        // The counter has to rise in the shaded draw; otherwise both pictures could come from the
        // sprite and match without testing the shader.
        var before = SoftLight.Drawn;
        var shaded = Draw(flat: true);
        Assert.True(SoftLight.Drawn > before, "the light went through its shader");
        var sprite = Draw(flat: false);
        var worst = 0;
        for (var i = 0; i < shaded.Length; i++)
            worst = Math.Max(worst, Math.Abs(shaded[i] - sprite[i]));
        // The sprite's falloff is bent a little by its quads' interpolation; each pass adds it again.
        var passes = (int)MathF.Ceiling(intensity);
        // Three levels for each pass: an intensity of 0.55 takes one pass and allows 3, while 2.5
        // takes three and allows 9.
        Assert.True(worst <= 3 * passes, $"a channel differs by {worst}");
        // Two black pictures would match as well, so the core must be lit: world (20, 40) is pixel
        // (200, 280), the middle of this square.
        Assert.True(ReferencePicture.MeanGrey(shaded, Width, 190, 270, 20, 20) > 40, "the light's core is lit");
    }

    /// <summary>
    /// Adds to the current engine's world, so the caller's fixture has to exist first.
    /// </summary>
    private static void AddLight(Vector3 at, Color color, float intensity)
    {
        var light = new SceneObject("light").AddComponent<Light>();
        light.Transform.LocalPosition = at;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 110f;
    }

    private static void AddLight2D(Vector3 at, Color color, float intensity, float inner)
    {
        var light = new SceneObject("light2d").AddComponent<Light2D>();
        light.Transform.LocalPosition = at;
        light.Color = color;
        light.Intensity = intensity;
        light.InnerRadius = inner;
        light.OuterRadius = 110f;
    }

    [Fact]
    public void Flare_ghosts_run_through_the_centre()
    {
        using var f = Graphics();
        var flare = new SceneObject("flare").AddComponent<LensFlare>();
        // Off the centre, so the line from the flare through the middle of the picture has a
        // direction for the ghosts to follow.
        flare.Transform.LocalPosition = new Vector3(-110, 210, 0);
        flare.Color = new Color(1f, 0.85f, 0.6f);
        flare.Brightness = 1.5f;
        flare.Size = 70f;
        f.Frames();

        var image = Render(f);
        ReferencePicture.AssertMatches(image, Width, Height, "flare", 0.99);
    }

    [Fact]
    public void Line_renderer_draws_a_mitred_polyline()
    {
        using var f = Graphics();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // The corners turn both ways and by different amounts, so the joins are tested on either
        // side of the line.
        line.SetPositions([new(-150, 200, 0), new(-50, 100, 0), new(50, 200, 0), new(150, 60, 0), new(120, -200, 0), new(-140, -120, 0)]);
        line.Width = 14f;
        line.Color = new Color(0.2f, 0.9f, 1f);
        var thin = new SceneObject("thin").AddComponent<LineRenderer>();
        // Falls 20 pixels short of level over 320, so a line only 2 wide has to hold together
        // while it crosses pixel rows.
        thin.SetPositions([new(-160, -260, 0), new(160, -240, 0)]);
        thin.Width = 2f;
        thin.Color = new Color(1f, 0.3f, 0.6f);
        f.Frames();

        var image = Render(f);
        ReferencePicture.AssertMatches(image, Width, Height, "line", 0.99);
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f, 0, 3)]          // a one-unit particle stays tiny
    [InlineData(1f, 0.05f, 0.5f, 26, 33)]     // held at 5% of the 640-pixel side: 32 pixels
    [InlineData(400f, 0f, 0.1f, 56, 65)]      // capped at 10%: 64 pixels
    public void Particle_size_limits_are_shares_of_the_target(float size, float min, float max, int widest, int narrowest)
    {
        using var f = Graphics();
        var ps = new SceneObject("one").AddComponent<ParticleSystem>();
        ps.Main.StartSize = size;
        ps.Main.StartSpeed = 0f;
        ps.Shape.Shape = ParticleShape.Point;
        ps.Emission.RateOverTime = 0f;
        // No frame is run before drawing, so the picture holds just this particle at its starting
        // size.
        ps.Emit(1);
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = SpriteShape.Disc;
        renderer.MinParticleSize = min;
        renderer.MaxParticleSize = max;

        var image = Render(f);
        // Counts the lit columns of the middle row, which is the disc's width in pixels; the
        // threshold of 20 leaves out the faintest part of the rim.
        var lit = 0;
        for (var x = 0; x < Width; x++)
            if (ReferencePicture.MeanGrey(image, Width, x, Height / 2, 1, 1) > 20)
                lit++;
        // Sorted here, so a data row may give its two bounds in either order.
        Assert.InRange(lit, Math.Min(widest, narrowest), Math.Max(widest, narrowest));
    }

    [Fact]
    public void The_material_tint_colours_the_particles()
    {
        using var f = Graphics();
        var ps = new SceneObject("tinted").AddComponent<ParticleSystem>();
        ps.Main.StartSize = 60f;
        ps.Main.StartSpeed = 0f;
        ps.Shape.Shape = ParticleShape.Point;
        ps.Emit(1);
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        // Written by property name, to show that the drawing reads the same value that TintColor
        // sets.
        renderer.Material.SetColor("_TintColor", new Color(1f, 0.5f, 0f));

        var image = Render(f);
        // Four bytes a pixel, rows from the top: (320 * 360 + 180) * 4 = 461520 is the red byte of
        // the middle pixel.
        var centre = (Height / 2 * Width + Width / 2) * 4;
        Assert.True(image[centre] > 200, $"red {image[centre]}");
        // Green is measured against the red that was drawn, not a fixed number, so the sprite's
        // own brightness cancels out and the tint's ratio of one half remains.
        Assert.InRange(image[centre + 1], image[centre] / 2 - 3, image[centre] / 2 + 3);
        Assert.Equal(0, image[centre + 2]);
    }

    [Fact]
    public void Without_graphics_the_simulation_runs_and_nothing_draws()
    {
        // Made without Graphics, so HasGraphics is not switched on, while the capture below still
        // has a real target to draw to.
        using var f = new EngineFixture();
        var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
        ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        new SceneObject("light").AddComponent<Light>();
        new SceneObject("light2d").AddComponent<Light2D>();
        new SceneObject("flare").AddComponent<LensFlare>();
        new SceneObject("line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, new Vector3(100, 100, 0)]);
        f.Frames(30);
        // Shows that the system ran on its default emission; without this, a black picture could
        // just mean that nothing was simulated.
        Assert.True(ps.ParticleCount > 0);

        var image = Render(f);
        Assert.Equal(0, ReferencePicture.MeanGrey(image, Width, 0, 0, Width, Height));
    }
}
