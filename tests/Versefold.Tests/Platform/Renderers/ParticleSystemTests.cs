/*
 * Tests the particle simulation without drawing: its curves and modules, emission, shapes, noise,
 * time scaling and seeding, and how renderers and blueprints set it up. Most tests make an
 * EngineFixture, build a system with NewSystem, change its modules, then add particles with Emit
 * or let f.Frames run the engine at 60 frames a second, and read Particles or ParticleCount.
 * Random values come from the static RandomSource, so tests that compare runs seed it first.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.Platform.Renderers;

public class ParticleSystemTests
{
    /// <summary>
    /// With no rate and a life of 10 s, particles come only from Emit or bursts and outlive these
    /// short runs, so a test can count them exactly unless it sets its own rate or lifetime.
    /// </summary>
    private static ParticleSystem NewSystem(float rate = 0f)
    {
        var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = rate;
        ps.Main.StartLifetime = 10f;
        return ps;
    }

    [Fact]
    public void Writing_a_noise_strength_replaces_its_curve_by_a_constant()
    {
        var noise = new NoiseModule
        {
            Strength = new ParticleCurve(3f, [new(0f, 0f), new(1f, 1f)]),
            StrengthY = new ParticleCurve(2f, [new(0f, 1f), new(1f, 0f)]),
        };
        // Reading takes the constant, which scales the curve.
        Assert.Equal(3f, noise.Strength.Constant);
        // The curve runs straight from 0 to 1, so halfway it gives 0.5, times the constant 3.
        Assert.Equal(1.5f, noise.Strength.Evaluate(0.5f));

        // The sum is a plain float, 3 + 1 = 4, and converting it back makes a curve without keys:
        // the same 4 at the start and the end of life.
        noise.Strength = noise.Strength.Constant + 1f;
        noise.StrengthY = 5f;
        Assert.False(noise.Strength.IsCurve);
        Assert.Equal(4f, noise.Strength.Evaluate(0f));
        Assert.Equal(4f, noise.Strength.Evaluate(1f));
        Assert.False(noise.StrengthY.IsCurve);
        Assert.Equal(5f, noise.StrengthY.Evaluate(0.3f));
    }

    [Fact]
    public void Noise_pushes_particles_per_axis()
    {
        using var f = new EngineFixture();
        // Returns the distance moved along x and along y, summed over 200 particles after half a
        // second. With a start speed of 0, noise is what moves them.
        float[] SpreadAfterNoise(bool separate, float x, float y)
        {
            RandomSource.Seed(3);
            var ps = NewSystem();
            ps.Main.StartSpeed = 0f;
            ps.Shape.Shape = ParticleShape.Box;
            ps.Shape.BoxSize = new Vector3(400, 400, 0);
            ps.Noise.Enabled = true;
            ps.Noise.SeparateAxes = separate;
            // Kept at 100 in both calls. The shared run moves although StrengthX and StrengthY are
            // 0, and the separate run stays still in y although this is 100, so each mode must
            // read only its own strengths.
            ps.Noise.Strength = 100f;
            ps.Noise.StrengthX = x;
            ps.Noise.StrengthY = y;
            // Seeded again right before Emit, so the start positions do not depend on random
            // numbers drawn while the system was set up.
            RandomSource.Seed(3);
            ps.Emit(200);
            var before = ps.Particles.ToArray();
            f.Frames(30);
            var after = ps.Particles.ToArray();
            var moved = new float[2];
            // Pairing by index holds because nothing is born or dies in these 30 frames: the rate
            // is 0 and the life 10 s.
            for (var i = 0; i < before.Length; i++)
            {
                moved[0] += MathF.Abs(after[i].Position.X - before[i].Position.X);
                moved[1] += MathF.Abs(after[i].Position.Y - before[i].Position.Y);
            }
            // Both calls share one engine, so this system is switched off before the next call
            // runs its frames.
            ps.SceneObject.SetActive(false);
            return moved;
        }

        var shared = SpreadAfterNoise(separate: false, x: 0f, y: 0f);
        Assert.True(shared[0] > 100f && shared[1] > 100f);
        var onlyX = SpreadAfterNoise(separate: true, x: 100f, y: 0f);
        Assert.True(onlyX[0] > 100f);
        Assert.Equal(0f, onlyX[1]);
    }

    [Fact]
    public void Size_over_lifetime_multipliers_scale_each_axis_and_keep_the_curve()
    {
        var size = new SizeOverLifetimeModule
        {
            SeparateAxes = true,
            X = new ParticleCurve(1f, [new(0f, 0.5f), new(1f, 1f)]),
        };
        // A multiplier replaces the constant and leaves the keys: 0.5 * 4 = 2 at the start and 1 *
        // 4 = 4 at the end. Y has no keys here, so its 2 holds at any age.
        size.XMultiplier = 4f;
        size.YMultiplier = 2f;
        size.ZMultiplier = 3f;

        Assert.True(size.X.IsCurve);
        Assert.Equal(2f, size.X.Evaluate(0f));
        Assert.Equal(4f, size.X.Evaluate(1f));
        Assert.Equal(2f, size.Y.Evaluate(0.7f));
        Assert.Equal(3f, size.Z.Constant);
    }

    [Theory]
    [InlineData(0f, 0)]          // one burst at 0
    [InlineData(0.55f, 1)]       // the burst at 0.5 has fired once
    [InlineData(0.75f, 3)]       // three cycles 0.1 s apart
    [InlineData(1.05f, 4)]       // the cycle wrapped: the burst at 0 fires again
    public void Bursts_fire_at_their_times_and_again_each_cycle(float seconds, int extraBursts)
    {
        using var f = new EngineFixture();
        var ps = NewSystem();
        ps.Main.Duration = 1f;
        ps.Emission.Bursts =
        [
            new ParticleBurst { Time = 0f, Count = 10 },
            new ParticleBurst { Time = 0.5f, Count = 5, Cycles = 3, Interval = 0.1f },
        ];
        // One frame more than the time asked for, so that 0 s still runs a frame in which the
        // burst at 0 can fire; 0.55 s becomes 33 + 1 = 34 frames.
        f.Frames(1 + (int)MathF.Round(seconds * 60f));
        var wrapped = seconds >= 1f ? 10 : 0;
        // The fourth extra burst is the 10 of the next cycle, counted by wrapped, so the fives
        // stop at three: 1.05 s gives 10 + 10 + 15 = 35, and 0.75 s gives 10 + 15 = 25.
        Assert.Equal(10 + wrapped + 5 * Math.Min(extraBursts, 3), ps.ParticleCount);
    }

    [Fact]
    public void Rate_emission_balances_deaths_at_rate_times_lifetime()
    {
        using var f = new EngineFixture();
        var ps = NewSystem(rate: 120f);
        ps.Main.StartLifetime = 0.5f;
        // Two seconds are four lifetimes, so births and deaths have evened out at 120 * 0.5 = 60
        // alive, give or take one at the frame borders.
        f.Frames(120);
        Assert.InRange(ps.ParticleCount, 59, 61);
        // Lowering the limit below the number alive has to remove particles within a frame, not
        // just stop new ones.
        ps.Main.MaxParticles = 20;
        f.Frames();
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Absurd_authored_counts_stop_at_the_particle_cap_without_stalling()
    {
        using var f = new EngineFixture();
        // At 60 frames a second this asks for about 1.7e10 particles a frame, more than an int
        // holds, so the count has to be limited before it is converted or looped over.
        var ps = NewSystem(rate: 1e12f);
        ps.Main.MaxParticles = 500;
        // An interval of 0 never moves the burst on in time, so a loop that waits for the next
        // firing time would not end.
        ps.Emission.Bursts = [new ParticleBurst { Count = int.MaxValue, Cycles = 0, Interval = 0f }];
        ps.Emit(int.MaxValue);
        f.Frames(3);
        Assert.Equal(500, ps.ParticleCount);
        // The setter itself holds the value down to the cap, whatever a blueprint or script asks
        // for.
        Assert.Equal(MainModule.ParticleCap, new MainModule { MaxParticles = int.MaxValue }.MaxParticles);
    }

    [Fact]
    public void Simulation_speed_scales_time_and_zero_freezes_the_system()
    {
        using var f = new EngineFixture();
        var slow = NewSystem(rate: 60f);
        var fast = NewSystem(rate: 60f);
        fast.Main.SimulationSpeed = 2f;
        f.Frames(30);
        // 30 frames are 0.5 s, and 1 s at double speed, so about 30 and 60 particles; the range
        // below allows one for rounding.
        Assert.Equal(0.5f, slow.Time, 3);
        Assert.Equal(1f, fast.Time, 3);
        Assert.InRange(fast.ParticleCount, 2 * slow.ParticleCount - 1, 2 * slow.ParticleCount + 1);

        fast.Main.SimulationSpeed = 0f;
        var frozen = fast.Particles.ToArray();
        f.Frames(10);
        // Whole particles are compared, so moving, ageing or a new birth at speed 0 would fail.
        Assert.Equal(frozen, fast.Particles.ToArray());
        Assert.Equal(1f, fast.Time, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_place_and_aim_new_particles(ParticleShape shape)
    {
        using var f = new EngineFixture();
        var ps = NewSystem();
        // At speed 1 the velocity is a unit vector, so its dot product with the outward direction
        // is 1 only if the two point the same way. No frame runs after Emit, so the loop sees
        // particles as they were placed.
        ps.Main.StartSpeed = 1f;
        ps.Shape.Shape = shape;
        ps.Shape.Radius = 50f;
        ps.Shape.RadiusThickness = 0f;
        ps.Shape.Angle = 30f;
        ps.Shape.BoxSize = new Vector3(200, 100, 0);
        ps.Emit(300);
        foreach (var p in ps.Particles)
        {
            // In degrees from the x axis, so 90 is straight up.
            var angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.Equal(Vector2.Zero, p.Position);
                    break;
                case ParticleShape.Circle:
                    // Thickness 0: on the rim, heading straight out.
                    Assert.Equal(50f, p.Position.Length(), 2);
                    Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(p.Position), p.Velocity), 3);
                    break;
                case ParticleShape.Cone:
                    // A cone starts on a flat base 50 to either side and fans out by at most its
                    // angle around straight up; the 0.01 is for float rounding.
                    Assert.Equal(0f, p.Position.Y);
                    Assert.InRange(p.Position.X, -50f, 50f);
                    Assert.InRange(angle, 90f - 30.01f, 90f + 30.01f);
                    break;
                case ParticleShape.Box:
                    // BoxSize is the full size, so 200 by 100 reaches 100 and 50 from the centre.
                    Assert.InRange(p.Position.X, -100f, 100f);
                    Assert.InRange(p.Position.Y, -50f, 50f);
                    Assert.Equal(90f, angle, 3);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 100f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Simulation_space_decides_whether_particles_follow_the_emitter(SimulationSpace space, float expectedX)
    {
        using var f = new EngineFixture();
        var ps = NewSystem();
        ps.Main.StartSpeed = 0f;
        ps.Shape.Shape = ParticleShape.Point;
        ps.Main.SimulationSpace = space;
        ps.Emit(1);
        // Moved only after the particle was born at the origin: a local particle goes along to
        // 100, a world one stays at 0.
        ps.Transform.LocalPosition = new Vector3(100, 0, 0);
        f.Frames();
        // Local positions are relative to the emitter and need its matrix to become world
        // positions; world ones already are.
        var drawnAt = space == SimulationSpace.Local
            ? Vector2.Transform(ps.Particles[0].Position, ps.Transform.WorldMatrix)
            : ps.Particles[0].Position;
        Assert.Equal(expectedX, drawnAt.X);
    }

    [Fact]
    public void A_seeded_run_repeats_exactly()
    {
        // Each run gets a fresh engine and the same seed. Ranges, shape and noise are switched on
        // so that an unseeded source in any of them would show up as a difference.
        Particle[] Run()
        {
            using var f = new EngineFixture();
            RandomSource.Seed(42);
            var ps = NewSystem(rate: 200f);
            ps.Main.StartSpeed = new ValueRange(10f, 300f);
            ps.Main.StartSize = new ValueRange(1f, 9f);
            ps.Main.StartColorMax = Color.Black;
            ps.Shape.Shape = ParticleShape.Circle;
            ps.Noise.Enabled = true;
            ps.Noise.Strength = 50f;
            f.Frames(90);
            return ps.Particles.ToArray();
        }

        var first = Run();
        // Two empty runs would be equal too, so the comparison counts only if something was
        // emitted.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Renderers_own_their_material_and_its_tint()
    {
        using var f = new EngineFixture();
        var shared = new Material();
        shared.TintColor = new Color(1f, 0f, 0f);
        var a = new SceneObject("a").AddComponent<ParticleSystemRenderer>();
        var b = new SceneObject("b").AddComponent<ParticleSystemRenderer>();
        // Assigning takes a copy: the green written through a below must reach neither b nor the
        // shared material.
        a.Material = shared;
        b.Material = shared;
        a.Material.TintColor = new Color(0f, 1f, 0f);
        Assert.Equal(new Color(0f, 1f, 0f), a.Material.GetColor("_TintColor"));
        Assert.Equal(new Color(1f, 0f, 0f), b.Material.GetColor("_TintColor"));
        Assert.Equal(new Color(1f, 0f, 0f), shared.TintColor);
        Assert.Equal(Color.White, new Material().GetColor("_Color"));
    }

    [Fact]
    public void A_blueprint_sets_modules_curves_and_the_material()
    {
        using var f = new EngineFixture(PlatformKinds.RegisterAll);
        const string json = """
        {"name": "fx", "root": {"name": "fx", "components": [
          {"kind": "ParticleSystem",
           "Main": {"SimulationSpeed": 2, "StartSize": {"Min": 4, "Max": 8}, "Gravity": 98},
           "Emission": {"RateOverTime": 0, "Bursts": [{"Time": 0, "Count": 12}]},
           "Shape": {"Shape": "Circle", "Radius": 30},
           "Noise": {"Enabled": true, "SeparateAxes": true, "StrengthX": {"Constant": 2, "Keys": [[0, 0], [1, 1]]}},
           "SizeOverLifetime": {"Enabled": true, "X": {"Constant": 1.5}}},
          {"kind": "ParticleSystemRenderer", "MinParticleSize": 0.02, "Material": {"TintColor": "#FF800080"}}
        ]}}
        """;
        var root = BlueprintReader.Parse(json, f.Kinds, "fx").Instantiate();
        var ps = root.GetComponent<ParticleSystem>()!;
        var renderer = root.GetComponent<ParticleSystemRenderer>()!;
        // One frame is enough for the burst at 0, and with a rate of 0 its 12 particles are the
        // whole count.
        f.Frames();

        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(2f, ps.Main.SimulationSpeed);
        Assert.Equal(new ValueRange(4, 8), ps.Main.StartSize);
        Assert.Equal(ParticleShape.Circle, ps.Shape.Shape);
        Assert.True(ps.Noise.StrengthX.IsCurve);
        // The keys give 0.5 halfway and the constant doubles it to 1.
        Assert.Equal(1f, ps.Noise.StrengthX.Evaluate(0.5f));
        Assert.Equal(1.5f, ps.SizeOverLifetime.XMultiplier);
        Assert.Equal(0.02f, renderer.MinParticleSize);
        Assert.Equal(Color.FromHex("#FF800080"), renderer.Material.TintColor);
    }
}
