namespace Marksman.Engine;

/// <summary>The mouse wheel turned over this node; <see cref="PointerEventData.ScrollDelta"/> has the notches.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
