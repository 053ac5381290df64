/*
 * Hands the add-in component types to the registry it is given, the step that lets a blueprint use
 * them: BlueprintChecker looks a component's kind up in its registry and reports one it cannot
 * find as unknown. A new add-in needs its own line in Register.
 */
using Versefold.Platform.Scenes;

namespace AudioSynchronizer.AddIns;

/// <summary>The add-ins template authors place to create effects and the sampler.</summary>
public static class AddInKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<AddInSpectrolizer>();
        kinds.Register<AddInSynchronizeColor>();
        kinds.Register<AddInSynchronizeFlare>();
        kinds.Register<AddInSynchronizeImageFill>();
        kinds.Register<AddInSynchronizeLight>();
        kinds.Register<AddInSynchronizeParticle>();
        kinds.Register<AddInSynchronizeParticleNoice>();
        kinds.Register<AddInSynchronizeParticleSize>();
        kinds.Register<AddInSynchronizePosition>();
        kinds.Register<AddInSynchronizeRotation>();
        kinds.Register<AddInSynchronizeScale>();
        kinds.Register<AddInSynchronizeUIGradient>();
        kinds.Register<AddInSynchronizeUiEffectToneMode>();
        kinds.Register<AddInSynchronizeVibration>();
    }
}
