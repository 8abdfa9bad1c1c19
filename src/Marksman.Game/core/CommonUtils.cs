using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Fills the nodes of a screen by child path below a root ("Complete/Title"); a missing node or
/// component makes the call do nothing, so screens can share one code path with fewer nodes.
/// </summary>
public static class CommonUtils
{
    public static bool IsNetworkOk() => GamePlatform.Current.Network.IsInternetReachable;

    /// <summary>Sorts shop items by id in place; equal ids keep their order.</summary>
    public static void ItemsSort(ShopItem[] items) => CatalogueOrder.ItemsSort(items);

    static Transform? Child(Transform? parent, string? child) =>
        parent == null || child == null ? null : parent.Find(child);

    public static void SetChildText(Transform? parent, string child, string text)
    {
        var label = Child(parent, child)?.GameObject.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    public static void SetChildRawImage(Transform? parent, string child, Sprite? texture)
    {
        if (parent == null || texture == null || string.IsNullOrEmpty(child)) return;
        var image = Child(parent, child)?.GameObject.GetComponent<UiImage>();
        if (image != null) image.Sprite = texture;
    }

    public static void SetChildBtn(Transform? parent, string child, bool isActive)
    {
        var button = Child(parent, child)?.GameObject.GetComponent<UiButton>();
        if (button != null) button.Interactable = isActive;
    }

    public static void SetChildActive(Transform? parent, string child, bool isActive) =>
        Child(parent, child)?.GameObject.SetActive(isActive);

    public static void SetChildSliderValue(Transform? parent, string child, float value)
    {
        var slider = Child(parent, child)?.GameObject.GetComponentInChildren<UiSlider>(includeInactive: true);
        if (slider != null) slider.Value = value;
    }

    /// <summary>Binds the action to the child's button exactly once, however often this is called.</summary>
    public static void SetChildButtonCallBack(Transform? parent, string child, Action? action)
    {
        if (action == null) return;
        var button = Child(parent, child)?.GameObject.GetComponent<UiButton>();
        if (button == null) return;
        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }
}
