/*
 * Supplies the step and the arrival test for float, Vector2, Vector3 and Color as static members
 * of empty structs, so generic code constrained to IEffectValue can select them by type argument,
 * without an instance. The stepping, and the tolerance for vectors and colours, come from
 * EffectMath.
 */
using System.Numerics;
using Color = Versefold.Platform.Core.Color;

namespace AudioSynchronizer;

/// <summary>The value kinds effects drive: floats arrive exactly, vectors and colours within the tolerance.</summary>
internal static class EffectValues
{
    public readonly struct Float : IEffectValue<float>
    {
        public static float Lerp(float from, float to, float t) => EffectMath.Lerp(from, to, t);
        /// <summary>
        /// Exact equality: 9.999 against a target of 10 has not arrived, and NaN never does.
        /// </summary>
        public static bool Reached(float value, float target) => value == target;
    }

    public readonly struct Vector2Value : IEffectValue<Vector2>
    {
        public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => EffectMath.Lerp(from, to, t);
        public static bool Reached(Vector2 value, Vector2 target) => EffectMath.Approximately(value, target);
    }

    public readonly struct Vector3Value : IEffectValue<Vector3>
    {
        public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => EffectMath.Lerp(from, to, t);
        public static bool Reached(Vector3 value, Vector3 target) => EffectMath.Approximately(value, target);
    }

    public readonly struct ColorValue : IEffectValue<Color>
    {
        public static Color Lerp(Color from, Color to, float t) => EffectMath.Lerp(from, to, t);
        public static bool Reached(Color value, Color target) => EffectMath.Approximately(value, target);
    }
}
