/*
 * Adds this area's component types to a registry that the caller owns, and keeps no state itself.
 * SystemKinds.Create calls it while filling the one registry that limits what scenes and
 * blueprints may create. A new effect component therefore needs its own line here, or a
 * registration elsewhere, before authoring data can name it.
 */
using AudioSynchronizer;
using Versefold.Platform.Scenes;

namespace Versefold.AudioSync;

/// <summary>The audio synchronisation components that scenes and templates may create.</summary>
public static class AudioSyncKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<Spectrolizer>();
        kinds.Register<SynchronizeColor>();
        kinds.Register<SynchronizeFlare>();
        kinds.Register<SynchronizeLight>();
        kinds.Register<SynchronizeParticle>();
        kinds.Register<SynchronizeParticleNoice>();
        kinds.Register<SynchronizeParticleSize>();
        kinds.Register<SynchronizeParticleSpwamedSize>();
        kinds.Register<SynchronizePosition>();
        kinds.Register<SynchronizeRotation>();
        kinds.Register<SynchronizeScale>();
        kinds.Register<SynchronizeVibration>();
        kinds.Register<SynchronizeImageFill>();
        kinds.Register<SynchronizeUIGradient>();
        kinds.Register<SynchronizeUiEffectToneMode>();
        kinds.Register<ImageFill>();
        kinds.Register<LineRendererPositionUpdater>();
    }
}
