using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along it. Its fill rectangle is stretched to the value and its handle placed at it, both by
/// anchors within their parents; the handle's parent is the area the pointer maps onto.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private float _requested;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; set; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValueWithoutNotify(Awoken ? _value : _requested);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValueWithoutNotify(Awoken ? _value : _requested);
        }
    }

    /// <summary>Kept within the range (and whole with <see cref="WholeNumbers"/>); a change raises the event.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (_value != old)
                OnValueChanged.Invoke(_value);
        }
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without raising the event. Before the slider wakes the range may still
    /// change (authored fields arrive in any order), so the value asked for is kept and applied again.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _requested = value;
        var (lo, hi) = (MathF.Min(_min, _max), MathF.Max(_min, _max));
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        _value = WholeNumbers ? MathF.Round(v) : v;
        UpdateVisuals();
    }

    public override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override bool TakesDrags => true;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Interactable)
            SetFromPointer(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (Interactable && IsPressed)
            SetFromPointer(e);
    }

    private void SetFromPointer(PointerEventData e)
    {
        var area = HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? RectTransform;
        if (area == null || !e.TryGetLocalPoint(area, out var local))
            return;
        var r = area.Rect;
        var t = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (local.X - r.X) / MathF.Max(r.Width, 1e-3f)
            : (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f);
        if (Reversed)
            t = 1f - t;
        NormalizedValue = t;
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null)
        {
            var (min, max) = Reversed ? (1f - n, 1f) : (0f, n);
            FillRect.AnchorMin = Horizontal ? new Vector2(min, 0) : new Vector2(0, min);
            FillRect.AnchorMax = Horizontal ? new Vector2(max, 1) : new Vector2(1, max);
        }
        if (HandleRect != null)
        {
            var at = Reversed ? 1f - n : n;
            HandleRect.AnchorMin = Horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            HandleRect.AnchorMax = Horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
