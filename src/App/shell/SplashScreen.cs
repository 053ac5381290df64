using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;

namespace Versefold.Shell;

/// <summary>The splash scene's hand-over: one second after the splash animation, the preview.</summary>
public sealed class SplashScreen : Component
{
    /// <summary>Called by the splash animation at its end.</summary>
    public void AnimCompleted() => StartRoutine("StartApp", StartApp());

    private IEnumerator StartApp()
    {
        yield return new WaitSeconds(1f);
        SceneObject.Engine.Scenes.Load("PreviewScreen");
        try
        {
            HostCalls.Call("GoToMainAct");
        }
        catch (Exception e)
        {
            Log.Info("Error Launch " + e.Message);
        }
    }
}
