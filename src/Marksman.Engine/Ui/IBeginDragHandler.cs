namespace Marksman.Engine;

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
