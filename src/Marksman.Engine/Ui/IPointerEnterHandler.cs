namespace Marksman.Engine;

/// <summary>The pointer came over this node or one below it (sent to each node of the chain, not bubbled).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
