using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;

namespace Versefold.Shell;

/// <summary>
/// Receives the host's answer after it merged the song into a recording: asks the host to publish
/// the file in the gallery, then goes back to the preview with the screen size restored.
/// </summary>
public sealed class AddAudioLoding : Component
{
    public const float GalleryWait = 0.5f;

    public static AddAudioLoding? instance;

    public override void Awake() => MakeSingletone();

    public void MakeSingletone() => SingletonRule.Claim(this, ref instance, destroyDuplicateAtOnce: false);

    public void addAudioSuccess(string Isload) => StartRoutine("waitforCardpath", waitforCardpath());

    /// <summary>The merge failed: the export screen stays as it is.</summary>
    public void addAudioFail(string Isload)
    {
    }

    private IEnumerator waitforCardpath()
    {
        var fileName = Export.ReplayCam.instance?.CurrentFileName ?? "";
        try
        {
            HostCalls.Call("RefressGellary", fileName);
        }
        catch (Exception e)
        {
            Log.Info("Failed to load Refresh Galery :" + e);
        }
        yield return new WaitSeconds(GalleryWait);
        ReturnToPreview();
    }

    /// <summary>The host's way back from an export screen it has given up on.</summary>
    public void ReturnToPreview(string ignored) => ReturnToPreview();

    /// <summary>Back from an export: the preview is told so, the stored screen size comes back and the preview loads.</summary>
    public void ReturnToPreview()
    {
        ExportController.instance!.IsBackFromRecord = true;
        try
        {
            var store = DatabaseManagement.instance!;
            Screen.SetResolution(store.GetWidth(), store.GetHeight(), true);
        }
        catch (Exception e)
        {
            Log.Info("Failed to reset Screen Size : " + e);
        }
        SceneObject.Engine.Scenes.Load("PreviewScreen");
    }
}
