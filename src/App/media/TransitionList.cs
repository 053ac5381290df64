using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The transition list and slideshow restarts.</summary>
public sealed class TransitionList : Component
{
    public static TransitionList? instance;
    public override void Awake() => instance = this;

    // The slideshows fill these in; until then there is no slideshow to restart.
    public void ReStartTemplateInPreviewScreen() { }
    public void RestartTemplatesInTemplatePreview() { }
}
