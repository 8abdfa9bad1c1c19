namespace Marksman.Engine;

/// <summary>A pointer went down on this node or a node below it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
