namespace Versefold.Platform.UI;

/// <summary>
/// A component that takes pointer events for the graphics on its object and below: the topmost
/// raycast-target graphic under the pointer picks the nearest handler at or above it.
/// </summary>
public interface IPointerHandler
{
    /// <summary>Follows the pointer while pressed (a slider): a drag over it is not a swipe.</summary>
    bool TakesDrags => false;

    void OnPointerDown(PointerEventData e) { }
    void OnDrag(PointerEventData e) { }
    void OnPointerUp(PointerEventData e) { }

    /// <summary>Released over the same handler it was pressed on, without having moved past a tap.</summary>
    void OnPointerClick(PointerEventData e) { }
}
