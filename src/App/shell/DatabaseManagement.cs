/*
 * Keeps the screen size, the side-control offsets and the tuning sliders in the default key-value
 * store; the component itself holds no values. Each group is written together with a marker of 1
 * under its own key, so a caller can ask whether the group was stored before it reads the numbers.
 * AddAudioLoding reads the size back to restore the resolution after an export.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Shell;

/// <summary>The persisted screen size and side-control offsets, over the persistent store.</summary>
public sealed class DatabaseManagement : Component
{
    public static DatabaseManagement? instance;

    private static KeyValueStore Store => KeyValueStore.Default;

    public override void Awake() => SingletonRule.Claim(this, ref instance, destroyDuplicateAtOnce: true);

    /// <summary>
    /// Records the size Screen reports at the moment of the call, so call it while the screen still
    /// has the size to return to.
    /// </summary>
    public void StoreScreenSize()
    {
        Store.SetInt("Width", Screen.Width);
        Store.SetInt("Height", Screen.Height);
        Store.SetInt("ResolutionStored", 1);
    }

    public int IsStoredResolution() => Store.GetInt("ResolutionStored");
    public int GetWidth() => Store.GetInt("Width");
    public int GetHeight() => Store.GetInt("Height");

    public void StoreObjectPosition(float LeftPos, float RightPos)
    {
        Store.SetFloat("LeftPos", LeftPos);
        Store.SetFloat("RightPos", RightPos);
        Store.SetInt("ObjectPosition", 1);
    }

    /// <summary>The beats and smoothness sliders as the user last left them.</summary>
    public void StoreTuning(float beats, float smoothness)
    {
        // The key strings are the only link to the getters below, so change both sides together.
        Store.SetFloat("BeatSlider", beats);
        Store.SetFloat("SmoothnessSlider", smoothness);
        Store.SetInt("TuningStored", 1);
    }

    public int IsStoredTuning() => Store.GetInt("TuningStored");
    public float GetBeatSlider() => Store.GetFloat("BeatSlider");
    public float GetSmoothnessSlider() => Store.GetFloat("SmoothnessSlider");

    public float GetLeftPosition() => Store.GetFloat("LeftPos");
    public float GetRightPosition() => Store.GetFloat("RightPos");
    public int isStoredObjectPosition() => Store.GetInt("ObjectPosition");
}
