namespace Marksman.Engine;

/// <summary>The pointer left this node and everything below it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}
