using System.Collections;
using System.Numerics;
using Versefold.Platform.Core;
using Color = Versefold.Platform.Core.Color;

namespace AudioSynchronizer;

/// <summary>
/// The steps every beat routine shares. The first step reads the driven value; each step then
/// ends if the value has reached the target, or moves it to Lerp(initial, target, elapsed /
/// timeToBeat), adds the frame time to elapsed, writes it and waits a frame. The first step so
/// writes the start value unchanged; at frame time 0 nothing moves. Accessors are static lambdas,
/// so a beat allocates only the routine itself.
/// </summary>
internal static class BeatRoutine
{
    public static IEnumerator Float<T>(SoundSyncer effect, T? owner, Func<T, float> get, Action<T, float> set, float target, bool endsBeat = true)
        where T : class => Run<EffectValues.Float, float, T>(effect, owner, get, set, target, endsBeat);

    public static IEnumerator Vector2<T>(SoundSyncer effect, T? owner, Func<T, Vector2> get, Action<T, Vector2> set, Vector2 target)
        where T : class => Run<EffectValues.Vector2Value, Vector2, T>(effect, owner, get, set, target, true);

    public static IEnumerator Vector3<T>(SoundSyncer effect, T? owner, Func<T, Vector3> get, Action<T, Vector3> set, Vector3 target)
        where T : class => Run<EffectValues.Vector3Value, Vector3, T>(effect, owner, get, set, target, true);

    public static IEnumerator Color<T>(SoundSyncer effect, T? owner, Func<T, Color> get, Action<T, Color> set, Color target, bool endsBeat = true)
        where T : class => Run<EffectValues.ColorValue, Color, T>(effect, owner, get, set, target, endsBeat);

    /// <summary>A routine with nothing to drive: it ends the beat at its first step.</summary>
    public static IEnumerator Nothing(SoundSyncer effect)
    {
        effect.m_isBeat = false;
        yield break;
    }

    /// <summary>
    /// With <paramref name="endsBeat"/> the routine clears m_isBeat when it arrives; without, it
    /// is one link of a longer routine that clears it at its own end. A missing owner (the driven
    /// component is not there) ends at once.
    /// </summary>
    private static IEnumerator Run<TMath, TValue, TOwner>(SoundSyncer effect, TOwner? owner, Func<TOwner, TValue> get,
        Action<TOwner, TValue> set, TValue target, bool endsBeat)
        where TMath : IEffectValue<TValue>
        where TOwner : class
    {
        if (owner != null)
        {
            var initial = get(owner);
            var curr = initial;
            var elapsed = 0f;
            while (!TMath.Reached(curr, target))
            {
                curr = TMath.Lerp(initial, target, elapsed / effect.timeToBeat);
                elapsed += Time.DeltaTime;
                set(owner, curr);
                yield return null;
            }
        }
        if (endsBeat)
            effect.m_isBeat = false;
    }
}
