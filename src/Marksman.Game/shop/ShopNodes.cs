using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The shops' node helpers, on paths under a root: a missing node or component is skipped
/// silently, because each shop's authored tree carries only the nodes its layout uses.
/// </summary>
public static class ShopNodes
{
    static GameObject? Node(RectTransform? root, string path) => root?.Find(path)?.GameObject;

    public static void SetText(RectTransform? root, string path, string text)
    {
        var go = Node(root, path);
        var label = go?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    public static void SetActive(RectTransform? root, string path, bool active) => Node(root, path)?.SetActive(active);

    public static void SetImage(RectTransform? root, string path, Sprite? sprite)
    {
        if (sprite == null) return;
        var image = Node(root, path)?.GetComponent<UiImage>();
        if (image != null) image.Sprite = sprite;
    }

    public static void SetSlider(RectTransform? root, string path, float value)
    {
        var slider = Node(root, path)?.GetComponent<UiSlider>();
        if (slider != null) slider.Value = value;
    }

    public static void SetInteractable(RectTransform? root, string path, bool interactable)
    {
        var button = Node(root, path)?.GetComponent<UiButton>();
        if (button != null) button.Interactable = interactable;
    }

    /// <summary>Binds a click, removing an equal binding first so a redraw never binds it twice.</summary>
    public static void Bind(RectTransform? root, string path, Action action)
    {
        var button = Node(root, path)?.GetComponent<UiButton>();
        if (button == null) return;
        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }

    /// <summary>Removes a binding made by <see cref="Bind"/>.</summary>
    public static void Unbind(RectTransform? root, string path, Action action) =>
        Node(root, path)?.GetComponent<UiButton>()?.OnClick.RemoveListener(action);

    public static bool IsActive(RectTransform? root, string path) => Node(root, path)?.ActiveSelf ?? false;

    public static string? Text(RectTransform? root, string path) => Node(root, path)?.GetComponent<UiText>()?.Text;
}
