namespace Marksman.Engine;

/// <summary>
/// The root of a UI tree. Its node covers the whole canvas; canvases draw in order of
/// <see cref="SortOrder"/> (higher on top, equal ones in the order they were enabled). A canvas
/// nested under another rect node is part of that tree and adds nothing of its own.
/// </summary>
public sealed class Canvas : Component
{
    internal int sequence;

    public int SortOrder { get => sortOrder; set { if (sortOrder == value) return; sortOrder = value; gameObject?.World.Ui.TreeChanged(); } }
    int sortOrder;
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>True when this canvas is the top of its tree (its parent is not a rect node).</summary>
    public bool IsRootCanvas => GameObject.RectTransform is { } rt && rt.canvas == this && rt.Parent is not Marksman.Engine.RectTransform;

    protected internal override void OnCreate()
    {
        World.Ui.TreeChanged();
        if (GameObject.RectTransform is { } rt) rt.canvas ??= this;
        else Log.Warning($"Canvas on '{Name}' needs a rect node (create the object with a rect transform); it draws nothing.");
    }

    protected internal override void OnEnable() => World.Ui.Register(this);
    protected internal override void OnDisable() => World.Ui.Unregister(this);

    protected internal override void OnDestroy()
    {
        World.Ui.TreeChanged();
        if (GameObject.RectTransform is { } rt && rt.canvas == this) rt.canvas = null;
    }
}
