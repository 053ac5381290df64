using Versefold.Platform.Core;
using Versefold.Preview;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>Marks the picker button of the current theme or transition.</summary>
public static class PickerBorders
{
    /// <summary>The previous button shows its plain border, <paramref name="button"/> becomes the current one with its selected border.</summary>
    public static void Select(SettingController controller, SceneObject? button)
    {
        if (controller.CurrentEffectAndMultiImageTransitionButton?.GetComponent<TemplateContainer>() is { } previous)
            Show(previous, selected: false);
        controller.CurrentEffectAndMultiImageTransitionButton = button;
        if (button?.GetComponent<TemplateContainer>() is { } current)
            Show(current, selected: true);
    }

    private static void Show(TemplateContainer container, bool selected)
    {
        container.SelectedBorder?.SetActive(selected);
        container.UnSelectedBorder?.SetActive(!selected);
    }
}
