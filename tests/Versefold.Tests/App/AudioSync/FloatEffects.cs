/*
 * Gives the beat tests one uniform way to set up effects that drive quite different things. Each
 * entry adds the component an effect needs, puts the start value in place, adds the effect with
 * its beat and rest values, and returns it with a getter for the driven number. BeatRoutineTests
 * runs its theories over all names and picks some entries by name, so renaming a key breaks those
 * lookups.
 */
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;

namespace Versefold.Tests.App.AudioSync;

/// <summary>
/// Every effect that drives one float, set up on a fresh object to drive it from
/// <paramref name="from"/> towards a beat value, relaxing towards a rest value.
/// </summary>
public static class FloatEffects
{
    /// <summary>
    /// Value reads the live component or field at each call, so a test can call it after every
    /// frame.
    /// </summary>
    public sealed record Driven(SoundSyncer Effect, Func<float> Value);

    public delegate Driven Make(SceneObject o, float from, float beat, float rest);

    /// <summary>
    /// A new entry joins every theory that uses Names. Its value has to start at exactly the given
    /// number and must be able to hold anything from 0 to 1, since the tests compare some results
    /// without tolerance.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Make> All = new Dictionary<string, Make>
    {
        ["flare brightness"] = (o, from, beat, rest) =>
        {
            var flare = o.AddComponent<LensFlare>();
            flare.Brightness = from;
            var e = o.AddComponent<SynchronizeFlare>();
            (e.beatBrightness, e.restBrightness) = (beat, rest);
            return new(e, () => flare.Brightness);
        },
        ["2D light intensity"] = (o, from, beat, rest) =>
        {
            var light = o.AddComponent<Light2D>();
            light.Intensity = from;
            // The light type is not set: the effect drives a Light2D by default.
            var e = o.AddComponent<SynchronizeLight>();
            (e.beatIntensity, e.restIntensity) = (beat, rest);
            return new(e, () => light.Intensity);
        },
        ["light intensity"] = (o, from, beat, rest) =>
        {
            var light = o.AddComponent<Light>();
            light.Intensity = from;
            // The 3D type has to be chosen here, or the effect would look for a Light2D and leave
            // this light alone.
            var e = o.AddComponent<SynchronizeLight>();
            (e._LigthType, e.beatIntensity, e.restIntensity) = (SynchronizeLight.LightType._3D, beat, rest);
            return new(e, () => light.Intensity);
        },
        ["simulation speed"] = (o, from, beat, rest) =>
        {
            var ps = o.AddComponent<ParticleSystem>();
            ps.Main.SimulationSpeed = from;
            var e = o.AddComponent<SynchronizeParticle>();
            (e.beatSimulation, e.restSimulation) = (beat, rest);
            return new(e, () => ps.Main.SimulationSpeed);
        },
        ["noise strength"] = (o, from, beat, rest) =>
        {
            var ps = o.AddComponent<ParticleSystem>();
            ps.Noise.Strength = from;
            var e = o.AddComponent<SynchronizeParticleNoice>();
            (e.beatNoice, e.restNoice) = (beat, rest);
            // Strength is assigned as a plain number but read back as a value with a Constant
            // part, which holds the driven number.
            return new(e, () => ps.Noise.Strength.Constant);
        },
        ["size multiplier y"] = (o, from, beat, rest) =>
        {
            var ps = o.AddComponent<ParticleSystem>();
            // Only the y multiplier gets the start value, matching the axis chosen for the effect.
            ps.SizeOverLifetime.YMultiplier = from;
            var e = o.AddComponent<SynchronizeParticleSize>();
            (e._SelectAxis, e.beatSize, e.restSize) = (SynchronizeParticleSize.Axis.y, beat, rest);
            return new(e, () => ps.SizeOverLifetime.YMultiplier);
        },
        ["spawned size field"] = (o, from, beat, rest) =>
        {
            // The driven number is the effect's own size field, yet the particle components are
            // needed: this effect is among those that BeatRoutineTests expects to change nothing
            // when they are missing.
            o.AddComponent<ParticleSystem>();
            o.AddComponent<ParticleSystemRenderer>();
            var e = o.AddComponent<SynchronizeParticleSpwamedSize>();
            (e.size, e.beatSize, e.restSize) = (from, beat, rest);
            return new(e, () => e.size);
        },
        ["local y position"] = (o, from, beat, rest) =>
        {
            // The 3 and 4 on the other axes make a mix-up visible, as the getter would then return
            // one of them.
            o.Transform.LocalPosition = new(3f, from, 4f);
            var e = o.AddComponent<SynchronizePosition>();
            (e.beatPos, e.restPos) = (beat, rest);
            return new(e, () => o.Transform.LocalPosition.Y);
        },
        ["rotation speed"] = (o, from, beat, rest) =>
        {
            // What the beat drives is the speed, a field of the effect, and not the angle of the
            // object; no further component is needed.
            var e = o.AddComponent<SynchronizeRotation>();
            (e.speed, e.beatSpeed, e.restSpeed) = (from, beat, rest);
            return new(e, () => e.speed);
        },
        ["vibration amount"] = (o, from, beat, rest) =>
        {
            var e = o.AddComponent<SynchronizeVibration>();
            (e._currentVibrationAmount, e.beatVibration, e.restVibration) = (from, beat, rest);
            return new(e, () => e._currentVibrationAmount);
        },
        ["image fill amount"] = (o, from, beat, rest) =>
        {
            var image = o.AddComponent<Image>();
            // An image keeps its fill within 0 to 1, so a start or beat value outside that range
            // would be cut off and fail only in this entry.
            image.FillAmount = from;
            var e = o.AddComponent<SynchronizeImageFill>();
            (e.BeatAmount, e.RestAmount) = (beat, rest);
            return new(e, () => image.FillAmount);
        },
        ["tone level"] = (o, from, beat, rest) =>
        {
            var tone = o.AddComponent<UIToneEffect>();
            tone.ToneLevel = from;
            var e = o.AddComponent<SynchronizeUiEffectToneMode>();
            (e.BeatAmount, e.RestAmount) = (beat, rest);
            return new(e, () => tone.ToneLevel);
        },
        ["gradient offset"] = (o, from, beat, rest) =>
        {
            var gradient = o.AddComponent<UIGradient>();
            gradient.Offset = from;
            // This effect can drive several properties of a gradient, and each has its own switch;
            // without IsSynchronizeOffset the offset would stay where it is.
            var e = o.AddComponent<SynchronizeUIGradient>();
            (e.IsSynchronizeOffset, e.beatOffset, e.restOffset) = (true, beat, rest);
            return new(e, () => gradient.Offset);
        },
        ["gradient angle"] = (o, from, beat, rest) =>
        {
            // The gradient is put into angle mode along with its start rotation, and the Inherent
            // type below makes the effect write that rotation directly.
            var gradient = o.AddComponent<UIGradient>();
            (gradient.Direction, gradient.Rotation) = (UIGradientDirection.Angle, from);
            var e = o.AddComponent<SynchronizeUIGradient>();
            (e.IsSynchronizeRotation, e.Type, e.beatRotation, e.restRotation) = (true, SynchronizeUIGradient.RotationType.Inherent, beat, rest);
            return new(e, () => gradient.Rotation);
        },
        ["gradient spin speed"] = (o, from, beat, rest) =>
        {
            o.AddComponent<UIGradient>();
            // The same switch as for the angle, but with Type left at its default: the beat then
            // drives the effect's own speed, so the start value goes there and not into the
            // gradient.
            var e = o.AddComponent<SynchronizeUIGradient>();
            (e.IsSynchronizeRotation, e.speed, e.beatRotation, e.restRotation) = (true, from, beat, rest);
            return new(e, () => e.speed);
        },
    };

    /// <summary>
    /// Only the keys are handed to xUnit, as the delegates cannot be serialised; each test fetches
    /// its entry from All.
    /// </summary>
    public static TheoryData<string> Names => new(All.Keys);
}
