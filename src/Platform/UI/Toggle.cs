namespace Versefold.Platform.UI;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>The check mark, enabled while on.</summary>
    public Graphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    public override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (Interactable)
            IsOn = !IsOn;
    }

    private void ShowGraphic()
    {
        if (Graphic != null)
            Graphic.Enabled = _isOn;
    }
}
