namespace Marksman.Engine;

/// <summary>The dragging pointer moved. Implementing this makes a node a drag target.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
