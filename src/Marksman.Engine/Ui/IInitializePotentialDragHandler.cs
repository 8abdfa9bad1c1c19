namespace Marksman.Engine;

/// <summary>
/// Told at press time that this node may be dragged; a handler that wants to follow the pointer at
/// once (a slider) clears <see cref="PointerEventData.UseDragThreshold"/>.
/// </summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}
