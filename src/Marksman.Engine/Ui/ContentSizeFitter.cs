namespace Marksman.Engine;

/// <summary>Sizes its node to the preferred width and/or height of the text on it.</summary>
public sealed class ContentSizeFitter : Component, IUiLayout
{
    public bool FitWidth { get; set; } = true;
    public bool FitHeight { get; set; }

    public void LayoutNow()
    {
        if (GetComponent<UiText>() is not { } text) return;
        if (FitWidth) RectTransform.SetWidth(text.PreferredWidth);
        if (FitHeight) RectTransform.SetHeight(text.PreferredHeight);
    }
}
