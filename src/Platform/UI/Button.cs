namespace Versefold.Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; set; } = new();

    public override void OnPointerClick(PointerEventData e)
    {
        if (Interactable)
            OnClick.Invoke();
    }
}
