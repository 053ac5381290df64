/*
 * Registers the platform's component classes so that scenes can create them. No kind argument is
 * passed, so each class name is the text that stored JSON must use, and renaming a class breaks
 * scenes that name it. This has to run before BlueprintReader parses such a scene, as unregistered
 * kinds are rejected.
 */
using Versefold.Platform.Animation;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;

namespace Versefold.Platform.Scenes;

/// <summary>The platform's own component kinds that authoring data may create.</summary>
public static class PlatformKinds
{
    /// <summary>
    /// Register overwrites by name: a class registered later under the same simple name, even from
    /// another namespace, replaces the entry made here.
    /// </summary>
    public static void RegisterAll(ComponentRegistry kinds)
    {
        // Each platform area adds its kinds here, one line per kind.
        kinds.Register<Renderers.Light>();
        kinds.Register<Renderers.Light2D>();
        kinds.Register<Renderers.LensFlare>();
        kinds.Register<Renderers.ParticleSystem>();
        kinds.Register<Renderers.ParticleSystemRenderer>();
        kinds.Register<Renderers.LineRenderer>();
        kinds.Register<Audio.AudioSource>();
        kinds.Register<Camera>();
        kinds.Register<Canvas>();
        kinds.Register<CanvasScaler>();
        kinds.Register<Image>();
        kinds.Register<RawImage>();
        kinds.Register<Text>();
        kinds.Register<RichText>();
        kinds.Register<Button>();
        kinds.Register<Slider>();
        kinds.Register<Toggle>();
        kinds.Register<HorizontalLayoutGroup>();
        kinds.Register<UIGradient>();
        kinds.Register<UIToneEffect>();
        kinds.Register<Animator>();
        kinds.Register<Video.VideoPlayer>();
        kinds.Register<Video.VideoDisplay>();
        kinds.Register<Video.VideoTexture>();
    }
}
