namespace Versefold.Platform.UI;

/// <summary>
/// The press in progress as the UI sees it: whether it began on a control that follows drags
/// (a slider), so gestures over the same screen leave that drag alone, and whether it has moved
/// too far to be a tap.
/// </summary>
public static class PointerPress
{
    /// <summary>Screen pixels a press may move and still be a tap (a click), not a drag.</summary>
    public const float TapSlop = 12f;

    public static bool OnDragControl { get; internal set; }

    public static bool MovedPastTap { get; internal set; }
}
