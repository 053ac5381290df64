/*
 * Fills the current world with four particle systems, a ring of lights and a ring of lens flares,
 * sized by the requested counts. Build returns nothing: the caller creates its engine first and
 * afterwards finds the objects among the world's roots. The particle methods share System for cap,
 * lifetime and emission and Fade for colour over life, while lights and flares take position from
 * Around and colour from Hue.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace Versefold.Bench.Renderers;

/// <summary>A busy template-like scene on a 720 × 1280 canvas centred on the origin.</summary>
internal static class BenchScene
{
    public static void Build(int particles, int lights, int flares)
    {
        // Seeded before anything is created, so that values later drawn from this source repeat
        // between runs.
        RandomSource.Seed(2024);
        // Embers takes what the three equal shares leave, so the rounding of the division is not
        // lost: 5003 particles become 1250, 1250, 1250 and 1253.
        var perSystem = Math.Max(1, particles / 4);
        Fountain(new Vector3(-180, -560, 0), perSystem);
        Fountain(new Vector3(180, -560, 0), perSystem);
        Bokeh(perSystem);
        Embers(particles - 3 * perSystem);
        for (var i = 0; i < lights; i++)
            AddLight(i, lights);
        for (var i = 0; i < flares; i++)
            AddFlare(i, flares);
    }

    private static void Fountain(Vector3 at, int count)
    {
        var ps = System("fountain", at, count, lifetime: 1.6f);
        ps.Main.StartSpeed = new ValueRange(500f, 900f);
        ps.Main.StartSize = new ValueRange(5f, 9f);
        ps.Main.StartColor = new Color(1f, 0.85f, 0.45f);
        ps.Main.StartColorMax = new Color(1f, 0.45f, 0.15f);
        ps.Main.Gravity = 600f;
        ps.Shape.Angle = 25f;
        Fade(ps);
        var r = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        r.RenderMode = ParticleRenderMode.Stretch;
        r.LengthScale = 3f;
        r.VelocityScale = 0.05f;
    }

    private static void Bokeh(int count)
    {
        var ps = System("bokeh", Vector3.Zero, count, lifetime: 4f);
        ps.Main.StartSpeed = new ValueRange(5f, 40f);
        ps.Main.StartSize = new ValueRange(6f, 40f);
        ps.Main.StartColor = new Color(0.35f, 0.6f, 1f, 0.35f);
        ps.Main.StartColorMax = new Color(1f, 0.45f, 0.85f, 0.3f);
        ps.Shape.Shape = ParticleShape.Box;
        ps.Shape.BoxSize = new Vector3(720, 1280, 0);
        ps.Noise.Enabled = true;
        ps.Noise.Strength = 40f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.X = new ParticleCurve(1f, [new(0f, 0.4f), new(0.5f, 1f), new(1f, 0.7f)]);
        Fade(ps);
        ps.SceneObject.AddComponent<ParticleSystemRenderer>().Sprite = SpriteShape.Disc;
    }

    private static void Embers(int count)
    {
        // The emitter box is 40 high and centred on the canvas's lower edge, so embers start
        // between y = -660 and y = -620.
        var ps = System("embers", new Vector3(0, -640, 0), count, lifetime: 5f);
        ps.Main.StartSpeed = new ValueRange(60f, 220f);
        ps.Main.StartSize = new ValueRange(4f, 12f);
        ps.Main.StartColor = new Color(1f, 0.6f, 0.2f, 0.8f);
        ps.Shape.Shape = ParticleShape.Box;
        ps.Shape.BoxSize = new Vector3(720, 40, 0);
        ps.Noise.Enabled = true;
        ps.Noise.SeparateAxes = true;
        ps.Noise.StrengthX = 120f;
        ps.Noise.StrengthY = 30f;
        ps.Noise.ScrollSpeed = 0.3f;
        Fade(ps);
        ps.SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    /// <summary>An emitter whose rate keeps about <paramref name="count"/> particles alive.</summary>
    private static ParticleSystem System(string name, Vector3 at, int count, float lifetime)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.Transform.LocalPosition = at;
        // This cap, not the rate, fixes the steady count. For 1250 particles and a lifetime of 1.6
        // seconds, the rate below is 1250 / 1.28 × 1.5, about 1465 a second, while replacing them
        // takes at most about 977 a second.
        ps.Main.MaxParticles = count;
        ps.Main.StartLifetime = new ValueRange(lifetime * 0.8f, lifetime);
        // Enough to reach the cap and stay there once the first particles die.
        ps.Emission.RateOverTime = count / (lifetime * 0.8f) * 1.5f;
        // Half the cap appears at once, which shortens the time to fill up. A count of 1 gives a
        // burst of 0 and relies on the rate.
        ps.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = count / 2 }];
        return ps;
    }

    private static void Fade(ParticleSystem ps)
    {
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Keys = [new(0f, Color.Clear), new(0.1f, Color.White), new(0.7f, Color.White), new(1f, Color.Clear)];
    }

    private static void AddLight(int i, int n)
    {
        var at = Around(i, n, 260f, 0f);
        var colour = Hue(i / (float)n);
        // Even indices become one light type and odd ones the other, so ten lights are five of
        // each. Even indices 0 to 8 still reach five different intensities: 0.6, 0.8, 1.0, 0.7 and
        // 0.9.
        if (i % 2 == 0)
        {
            var light = new SceneObject("light").AddComponent<Light>();
            light.Transform.LocalPosition = at;
            (light.Color, light.Intensity, light.Range) = (colour, 0.6f + 0.1f * (i % 5), 150f);
        }
        else
        {
            var light = new SceneObject("light2d").AddComponent<Light2D>();
            light.Transform.LocalPosition = at;
            (light.Color, light.Intensity, light.InnerRadius, light.OuterRadius) = (colour, 0.5f, 20f, 140f);
        }
    }

    private static void AddFlare(int i, int n)
    {
        var flare = new SceneObject("flare").AddComponent<LensFlare>();
        flare.Transform.LocalPosition = Around(i, n, 500f, 0.3f);
        flare.Color = Hue(0.1f + i / (float)n * 0.3f);
        flare.Brightness = 0.4f + 0.05f * (i % 6);
        flare.Size = 50f;
    }

    private static Vector3 Around(int i, int n, float radius, float turn)
    {
        // Spreads n items evenly over one turn, starting at the given fraction of a turn. The
        // narrower x radius suits the portrait canvas: radius 500 reaches 300 sideways and 500 up,
        // inside the half size of 360 × 640.
        var a = (i / (float)n + turn) * MathF.Tau;
        return new Vector3(MathF.Cos(a) * radius * 0.6f, MathF.Sin(a) * radius, 0f);
    }

    private static Color Hue(float h)
    {
        // Three cosines about a third of a turn apart stay within 0 to 1 and repeat for each whole
        // step of h. Hue(0) is about (1, 0.26, 0.26), a light red.
        float Channel(float offset) => 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h + offset));
        return new Color(Channel(0f), Channel(0.33f), Channel(0.67f));
    }
}
