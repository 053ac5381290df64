using Versefold.Platform.Core;

namespace Versefold.Shell;

/// <summary>
/// The app-wide rule for components that live for the whole run: the first one becomes the
/// instance and survives scene changes; a later duplicate's object is destroyed.
/// </summary>
public static class SingletonRule
{
    /// <returns>True when <paramref name="candidate"/> became the instance.</returns>
    public static bool Claim<T>(T candidate, ref T? instance, bool destroyDuplicateAtOnce) where T : Component
    {
        if (instance != null && !instance.IsDestroyed)
        {
            if (destroyDuplicateAtOnce)
                SceneObject.DestroyImmediate(candidate.SceneObject);
            else
                SceneObject.Destroy(candidate.SceneObject);
            return false;
        }
        instance = candidate;
        SceneObject.KeepAcrossScenes(candidate.SceneObject);
        return true;
    }
}
