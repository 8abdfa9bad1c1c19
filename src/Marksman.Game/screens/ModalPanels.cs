using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Marks a panel that sits over the screen: while it shows, the play behind it takes no input,
/// and the back key (Escape) goes to it alone. <see cref="onBack"/> is what the back key does
/// (close, resume, cancel); a panel without one just holds the key (an offer that must be
/// answered, a video playing).
/// </summary>
public sealed class BackKeyPanel : Component
{
    public Action? onBack;
    internal long shownAt;
    static long shownCount;

    int canvasOrder;

    protected override void OnEnable()
    {
        shownAt = ++shownCount;
        // The canvas a panel sits on is set when it is built; read it once per showing, not per frame.
        canvasOrder = 0;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) { canvasOrder = canvas.SortOrder; break; }
        ModalPanels.Shown(World).Add(this);
    }

    protected override void OnDisable() => ModalPanels.Shown(World).Remove(this);

    /// <summary>Shows: active, and not parked off the screen (some panels slide out of view instead of hiding).</summary>
    internal bool IsShown
    {
        get
        {
            if (!GameObject.ActiveInHierarchy) return false;
            if (RectTransform is not { } rect) return true;
            var area = rect.CanvasRect;
            var canvas = World.Ui.CanvasSize;
            return area.XMax > 0 && area.YMax > 0 && area.X < canvas.X && area.Y < canvas.Y;
        }
    }

    /// <summary>Higher is drawn on top: the canvas's sort order, then the panel shown last.</summary>
    internal (int canvas, long shown) Rank => (canvasOrder, shownAt);
}

/// <summary>
/// The back key and the panels over the screen. Each scene asks <see cref="Back"/> once a frame;
/// the topmost open panel takes the key, and only when no panel is open does the scene's own
/// meaning (leave the game, pause the mission) apply. So one press closes one panel, and no
/// panel is ever opened hidden under another.
/// </summary>
public static class ModalPanels
{
    sealed class Slot
    {
        public long takenFrame = -1;
        public readonly List<BackKeyPanel> shown = [];
    }

    internal static List<BackKeyPanel> Shown(World world) => PerWorld<Slot>.Of(world).shown;

    /// <summary>Adds the marker to a panel; the back key then runs <paramref name="onBack"/> (null holds it).</summary>
    public static BackKeyPanel Mark(GameObject panel, Action? onBack)
    {
        var marker = panel.GetComponent<BackKeyPanel>() ?? panel.AddComponent<BackKeyPanel>();
        marker.onBack = onBack;
        return marker;
    }

    /// <summary>True while any marked panel shows.</summary>
    public static bool AnyOpen => Topmost != null;

    public static BackKeyPanel? Topmost
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            BackKeyPanel? top = null;
            foreach (var panel in Shown(world))
                if (panel.IsShown && (top == null || panel.Rank.CompareTo(top.Rank) > 0)) top = panel;
            return top;
        }
    }

    /// <summary>
    /// Call when the back key may mean something: true when it was pressed this frame and no panel
    /// took it (the caller then does the scene's own thing). A press is handled once, whoever asks.
    /// </summary>
    public static bool Back()
    {
        var world = World.Current;
        if (world == null || !world.Input.BackPressed) return false;
        var slot = PerWorld<Slot>.Of(world);
        long frame = world.Time.FrameCount;
        if (slot.takenFrame == frame) return false;
        slot.takenFrame = frame;
        var top = Topmost;
        if (top == null) return true;
        top.onBack?.Invoke();
        return false;
    }
}
