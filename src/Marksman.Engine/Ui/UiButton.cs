namespace Marksman.Engine;

/// <summary>A control that runs its click actions when pressed and released without a drag.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
