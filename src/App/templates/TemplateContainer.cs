using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Templates;

/// <summary>
/// A picker entry: a button with a label, a place for a small live copy of the entry's blueprint,
/// and the two borders shown while it is or is not the current entry.
/// </summary>
public sealed class TemplateContainer : Component
{
    public SceneObject? ThemeParent;
    public SceneObject? UnSelectedBorder;
    public SceneObject? SelectedBorder;
    public Button? OnClick;
    /// <summary>The entry's label. Hides <see cref="Component.Name"/>; the object's name stays on <see cref="SceneObject"/>.</summary>
    public new Text? Name;
}
