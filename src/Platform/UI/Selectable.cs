using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>
/// A control the pointer works: it tints its target graphic (the graphic on its own object
/// unless set) while pressed or when not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Pressed and not yet released.</summary>
    public bool IsPressed { get; private set; }

    public override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public override void LateUpdate()
    {
        if (TargetGraphic != null)
            TargetGraphic.StateTint = !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    public override void OnDisable() => IsPressed = false;

    public virtual bool TakesDrags => false;

    public virtual void OnPointerDown(PointerEventData e) => IsPressed = Interactable;
    public virtual void OnDrag(PointerEventData e) { }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerClick(PointerEventData e) { }
}
