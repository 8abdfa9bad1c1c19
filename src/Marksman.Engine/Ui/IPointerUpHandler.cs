namespace Marksman.Engine;

/// <summary>The pointer that went down on this node was released, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
