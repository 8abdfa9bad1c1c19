namespace Marksman.Engine;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every graphic below, a non-interactable
/// group turns the controls below off, and a group that does not block raycasts lets the pointer
/// through everything below. Nested groups combine.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts == value) return; blocksRaycasts = value; gameObject?.World.Ui.TreeChanged(); } }
    bool blocksRaycasts = true;
}
