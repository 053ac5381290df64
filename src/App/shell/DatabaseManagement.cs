using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Shell;

/// <summary>The persisted screen size and side-control offsets, over the persistent store.</summary>
public sealed class DatabaseManagement : Component
{
    public static DatabaseManagement? instance;

    private static KeyValueStore Store => KeyValueStore.Default;

    public override void Awake() => SingletonRule.Claim(this, ref instance, destroyDuplicateAtOnce: true);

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

    public float GetLeftPosition() => Store.GetFloat("LeftPos");
    public float GetRightPosition() => Store.GetFloat("RightPos");
    public int isStoredObjectPosition() => Store.GetInt("ObjectPosition");
}
