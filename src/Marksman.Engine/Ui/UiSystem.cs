using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// The UI canvas of a world: the scaler that maps window pixels to canvas units, the canvases
/// and their trees, pointer routing and the list of primitives the window draws.
///
/// Each frame (before the frame calls) layouts run top-down, then every pointer (the mouse, or the
/// fingers when there are any) is hit-tested against the graphics, topmost first: canvases by sort
/// order, later siblings and deeper nodes on top. Events go to the nearest node at or above the hit
/// that has an enabled handler (non-interactable controls are passed over). A press becomes a drag
/// once the pointer travels <see cref="DragThreshold"/> pixels, and a started drag is no click.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pointer id of the taps made by <see cref="Click"/>.</summary>
    public const int SimulatedPointerId = -2;
    const int MousePointerId = -1;

    readonly World world;
    readonly List<Canvas> canvases = [];
    readonly List<CanvasScaler> scalers = [];
    readonly List<TouchControl> touchControls = [];
    readonly Dictionary<int, PointerEventData> pointers = [];
    readonly List<Canvas> sortedCanvases = [];
    readonly List<GameObject> hitBuffer = [], hoverBuffer = [];
    readonly ListCopies<Canvas> canvasCopies = new();
    readonly ListCopies<TouchControl> controlCopies = new();
    readonly ListCopies<PointerEventData> pointerCopies = new();
    int canvasSequence;
    float referenceMatch;

    internal UiSystem(World world) => this.world = world;

    // ----- Scaler -----

    /// <summary>The reference resolution used while no <see cref="CanvasScaler"/> is enabled.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>The width/height match used while no <see cref="CanvasScaler"/> is enabled.</summary>
    public float MatchWidthOrHeight { get => referenceMatch; set => referenceMatch = Math.Clamp(value, 0f, 1f); }

    /// <summary>The scaler in use: the most recently enabled one.</summary>
    public CanvasScaler? ActiveScaler => scalers.Count > 0 ? scalers[^1] : null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => (float)Scale();

    /// <summary>The canvas in canvas units: the window's size divided by the scale factor.</summary>
    public Vector2 CanvasSize => ScreenToCanvas(world.Input.ScreenSize);

    // Worked in double so that the matched side comes out exactly as the reference.
    public Vector2 ScreenToCanvas(Vector2 screen) { double s = Scale(); return new((float)(screen.X / s), (float)(screen.Y / s)); }
    public Vector2 CanvasToScreen(Vector2 canvas) { double s = Scale(); return new((float)(canvas.X * s), (float)(canvas.Y * s)); }

    double Scale() => ActiveScaler is { } s
        ? ComputeScale(world.Input.ScreenSize, s.ReferenceResolution, s.MatchWidthOrHeight)
        : ComputeScale(world.Input.ScreenSize, ReferenceSize, referenceMatch);

    /// <summary>Blends the width and height ratios in log space, as phone engines do.</summary>
    internal static double ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0) || !(screen.Y > 0) || !(reference.X > 0) || !(reference.Y > 0)) return 1;
        // The same as lerping log2 of the two ratios, but exact at match 0 and 1.
        double m = Math.Clamp(match, 0f, 1f);
        return Math.Pow((double)screen.X / reference.X, 1 - m) * Math.Pow((double)screen.Y / reference.Y, m);
    }

    // ----- Settings -----

    /// <summary>Pixels a pressed pointer travels before the press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>
    /// Width of a text at a font size, both in canvas units. The window replaces the estimate with its
    /// font's metrics (measuring at the pixel size, font size times <see cref="ScaleFactor"/>, and
    /// dividing the width back), so wrapping and best fit match what it draws.
    /// </summary>
    public Func<string, float, float> TextMeasurer { get; set; } = ApproximateTextWidth;

    /// <summary>A font-free width estimate from rough glyph classes.</summary>
    public static float ApproximateTextWidth(string text, float fontSize)
    {
        float w = 0;
        foreach (var c in text)
        {
            w += c switch
            {
                ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or '`' => 0.28f,
                'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '/' or '"' => 0.38f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                < (char)0x2E80 => 0.52f,
                _ => 1f, // wide scripts
            };
        }
        return w * fontSize;
    }

    // ----- Registration -----

    internal void Register(Canvas c)
    {
        TreeChanged();
        if (canvases.Contains(c)) return;
        c.sequence = ++canvasSequence;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) { TreeChanged(); canvases.Remove(c); }

    internal void Register(CanvasScaler s) { scalers.Remove(s); scalers.Add(s); }
    internal void Unregister(CanvasScaler s) => scalers.Remove(s);
    internal void Register(TouchControl t) { if (!touchControls.Contains(t)) touchControls.Add(t); }
    internal void Unregister(TouchControl t) => touchControls.Remove(t);

    /// <summary>The enabled root canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => SortCanvases().ToArray();

    List<Canvas> SortCanvases()
    {
        sortedCanvases.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) sortedCanvases.Add(c);
        sortedCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.sequence.CompareTo(b.sequence));
        return sortedCanvases;
    }

    // ----- Layout -----

    // The rect nodes that carry a layout component, in the order a walk over every tree meets them
    // (canvases bottom first, each tree depth first), and the canvas each belongs to. Layouts only
    // place and size nodes, so the list holds until a subtree holding a layout is added, removed or
    // moved in a tree, a rect node gains or loses a layout, or the canvases change; a frame then runs only these, where
    // their chain up to the canvas is shown, instead of walking every node.
    readonly List<RectTransform> layoutCarriers = [], layoutRoots = [];
    readonly List<Canvas> layoutCanvases = [];
    int layoutVersion, layoutListVersion = -1;

    /// <summary>A node was added to, removed from or moved in a tree.</summary>
    internal void TreeReshaped(GameObject go)
    {
        // Only a subtree that holds a layout changes which nodes carry one or their order: a coin
        // popup made and destroyed for each kill does not send the next frame over every tree.
        if (go.Transform is RectTransform && HoldsLayout(go.Transform)) layoutVersion++;
        TreeChanged(go);
    }

    /// <summary>A node gained or lost a component.</summary>
    internal void ComponentsChanged(Component c)
    {
        if (c is IUiLayout && c.GameObject.Transform is RectTransform) layoutVersion++;
        TreeChanged(c.GameObject);
    }

    static bool HoldsLayout(Transform node)
    {
        var components = node.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUiLayout) return true;
        for (int i = 0; i < node.ChildCount; i++)
            if (HoldsLayout(node.GetChild(i))) return true;
        return false;
    }

    /// <summary>Runs every grid, fitter, slider and field layout now, top-down.</summary>
    public void LayoutNow()
    {
        var sorted = SortCanvases();
        if (layoutListVersion != layoutVersion || !SameList(sorted, layoutCanvases)) ListLayouts(sorted);
        for (int i = 0; i < layoutCarriers.Count; i++)
        {
            var node = layoutCarriers[i];
            if (!Shown(node, layoutRoots[i])) continue;
            var components = node.GameObject.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is IUiLayout l && components[k].IsActiveAndEnabled)
                {
                    try { l.LayoutNow(); }
                    catch (Exception e) { world.ReportException(e, components[k]); }
                }
        }
    }

    void ListLayouts(List<Canvas> sorted)
    {
        layoutCarriers.Clear();
        layoutRoots.Clear();
        layoutCanvases.Clear();
        layoutCanvases.AddRange(sorted);
        foreach (var c in layoutCanvases) ListLayouts(c.RectTransform, c.RectTransform);
        layoutListVersion = layoutVersion;
    }

    void ListLayouts(RectTransform node, RectTransform root)
    {
        var components = node.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUiLayout)
            {
                layoutCarriers.Add(node);
                layoutRoots.Add(root);
                break;
            }
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i) is RectTransform child) ListLayouts(child, root);
    }

    // Every node from this one up to its canvas shown and not destroyed.
    static bool Shown(RectTransform node, RectTransform root)
    {
        for (Transform? t = node; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed) return false;
            if (t == root) return true;
        }
        return false;
    }

    static bool SameList(List<Canvas> a, List<Canvas> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    // ----- Tree walk -----

    /// <summary>The state of one node as the walk reaches it.</summary>
    readonly record struct NodeState(Rect Layout, Vector2 Scale, Vector2 Offset, float Alpha, bool Blocks, Rect? Clip, float Rotation)
    {
        public Rect CanvasRect
        {
            get
            {
                var p = Offset + Scale * new Vector2(Layout.X, Layout.Y);
                var s = Scale * Layout.Size;
                // A negative scale mirrors the rectangle; keep it well formed.
                if (s.X < 0) { p.X += s.X; s.X = -s.X; }
                if (s.Y < 0) { p.Y += s.Y; s.Y = -s.Y; }
                return new Rect(p.X, p.Y, s.X, s.Y);
            }
        }
    }

    static NodeState RootState(RectTransform root) =>
        new(root.LocalRect, Vector2.One, Vector2.Zero, 1, true, null, 0);

    /// <summary>Works out a child's state from its parent's: layout, scale about its pivot, groups, masks, rotation.</summary>
    static NodeState ChildState(RectTransform node, in NodeState parent)
    {
        var layout = node.RectIn(parent.Layout);
        var ls = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        var pivot = new Vector2(layout.X + layout.Width * node.Pivot.X, layout.Y + layout.Height * node.Pivot.Y);
        var scale = parent.Scale * ls;
        var offset = parent.Offset + parent.Scale * pivot * (Vector2.One - ls);
        float z = node.LocalRotation == Quaternion.Identity ? 0 : MathUtil.Wrap180(node.LocalEulerAngles.Z);
        // Phone engines turn a positive Z counter-clockwise on screen; draw commands turn clockwise.
        return new NodeState(layout, scale, offset, parent.Alpha, parent.Blocks, parent.Clip, parent.Rotation - z);
    }

    /// <summary>Applies this node's own canvas groups and mask to its state.</summary>
    static NodeState WithOwnSettings(GameObject go, NodeState s)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) s = s with { Alpha = s.Alpha * g.Alpha, Blocks = s.Blocks && g.BlocksRaycasts };
            else if (c is RectMask) s = s with { Clip = s.Clip is { } clip ? Rect.Intersect(clip, s.CanvasRect) : s.CanvasRect };
        }
        return s;
    }

    // ----- Drawing -----

    /// <summary>Every visible graphic back to front, in canvas units.</summary>
    public void CollectDrawCommands(List<UiDrawCommand> output)
    {
        LayoutNow();
        var sorted = canvasCopies.Take(SortCanvases());
        try
        {
            foreach (var c in sorted)
            {
                var root = c.RectTransform;
                if (!root.GameObject.ActiveInHierarchy) continue;
                Draw(root, WithOwnSettings(root.GameObject, RootState(root)), output);
            }
        }
        finally { canvasCopies.Give(sorted); }
    }

    void Draw(RectTransform node, in NodeState state, List<UiDrawCommand> output)
    {
        var go = node.GameObject;
        if (state.Alpha > 0)
        {
            var components = go.Components;
            UiDrawContext? context = null;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
                context ??= new UiDrawContext(state.CanvasRect, state.Scale, state.Alpha, state.Clip, state.Rotation, this);
                try { g.Draw(output, context.Value); }
                catch (Exception e) { world.ReportException(e, g); }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf || child.GameObject.IsDestroyed) continue;
            Draw(child, WithOwnSettings(child.GameObject, ChildState(child, state)), output);
        }
    }

    // ----- Hit-testing -----

    // Bumped by whatever can change what a point hits on a rect node: its layout or pose, its being
    // shown, hidden, moved in the tree or destroyed, a component of it added, switched or removed,
    // a target's flag, a group's blocking, a canvas's order. Whether a canvas counts at all (its
    // object may sit under plain objects that come and go) is checked against the canvases the last
    // walk met. A still pointer over an unchanged tree then gets the last hit again instead of a
    // walk over every node, as the HUD's mouse pointer does every frame.
    int treeVersion;
    internal void TreeChanged() => treeVersion++;
    internal void TreeChanged(GameObject? go) { if (go?.Transform is RectTransform rt && HoldsTarget(rt)) treeVersion++; }

    // Only raycast targets are hit, and a node's state reaches no further than its subtree: a change
    // to a subtree without a target that catches the pointer moves no hit (the damage marker turning,
    // a picture shown). Switching a target on or adding one is itself a change to its node.
    static bool HoldsTarget(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRaycastTarget { RaycastTarget: true }) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HoldsTarget(t.GetChild(i))) return true;
        return false;
    }

    bool lastHitKnown;
    int lastHitVersion;
    Vector2 lastHitPoint, lastHitCanvasSize;
    GameObject? lastHit;
    readonly List<Canvas> lastHitCanvases = [];

    /// <summary>The topmost node whose raycast target covers the canvas point, or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        var size = CanvasSize;
        var sorted = SortCanvases();
        if (lastHitKnown && lastHitVersion == treeVersion && lastHitPoint == canvasPoint && lastHitCanvasSize == size && SameList(sorted, lastHitCanvases))
            return lastHit;
        hitBuffer.Clear();
        CollectHits(canvasPoint, hitBuffer);
        lastHit = hitBuffer.Count > 0 ? hitBuffer[^1] : null;
        lastHitKnown = true;
        lastHitVersion = treeVersion;
        lastHitPoint = canvasPoint;
        lastHitCanvasSize = size;
        lastHitCanvases.Clear();
        lastHitCanvases.AddRange(sortedCanvases);
        return lastHit;
    }

    /// <summary>Every node under the canvas point, topmost first.</summary>
    public List<GameObject> RaycastAll(Vector2 canvasPoint)
    {
        var hits = new List<GameObject>();
        CollectHits(canvasPoint, hits);
        hits.Reverse();
        return hits;
    }

    // Hits in drawing order (the last one is on top).
    void CollectHits(Vector2 point, List<GameObject> hits)
    {
        foreach (var c in SortCanvases())
        {
            var root = c.RectTransform;
            if (!root.GameObject.ActiveInHierarchy) continue;
            Hit(root, WithOwnSettings(root.GameObject, RootState(root)), point, hits);
        }
    }

    void Hit(RectTransform node, in NodeState state, Vector2 point, List<GameObject> hits)
    {
        var go = node.GameObject;
        if (state.Blocks && IsRaycastTarget(go))
        {
            var r = state.CanvasRect;
            if (r.Contains(point) && (state.Clip is not { } clip || clip.Contains(point))) hits.Add(go);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf || child.GameObject.IsDestroyed) continue;
            Hit(child, WithOwnSettings(child.GameObject, ChildState(child, state)), point, hits);
        }
    }

    static bool IsRaycastTarget(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRaycastTarget t && t.RaycastTarget && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>True when the pointer (the mouse by default) is over a UI node that catches it.</summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId) =>
        pointers.TryGetValue(pointerId, out var p) && Raycast(p.Position) != null;

    /// <summary>The pointer's current state, when it is known.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    // ----- Selection -----

    /// <summary>The control the last press selected (a focused input field, for one).</summary>
    public GameObject? Selected { get; private set; }

    public void SetSelected(GameObject? go)
    {
        if (go == Selected) return;
        var old = Selected;
        Selected = go;
        if (old != null) foreach (var s in old.GetComponents<UiSelectable>()) world.Call(s, static x => ((UiSelectable)x).OnDeselect());
        if (go != null) foreach (var s in go.GetComponents<UiSelectable>()) if (s.IsInteractable()) world.Call(s, static x => ((UiSelectable)x).OnSelect());
    }

    static GameObject? SelectableAt(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiSelectable s && s.IsInteractable()) return t.GameObject;
        }
        return null;
    }

    // ----- Pointer events -----

    /// <summary>True while the frame's pointer events are being delivered (before the frame calls).</summary>
    internal bool InInputPass { get; private set; }

    internal void ProcessInput()
    {
        InInputPass = true;
        try { DeliverInput(); }
        finally { InInputPass = false; }
    }

    void DeliverInput()
    {
        LayoutNow();
        var input = world.Input;
        bool touching = input.Touches.Count > 0;

        foreach (var p in pointers.Values) p.seen = false;
        foreach (var touch in input.Touches)
        {
            int id = Math.Max(0, touch.Id);
            var p = Pointer(id);
            p.seen = true;
            Move(p, ScreenToCanvas(touch.Position), touch.Position);
            if (touch.Phase == TouchPhase.Ended)
            {
                if (p.IsPointerDown) { Drag(p); Release(p); }
                pointers.Remove(id);
            }
            else if (!p.IsPointerDown) Press(p);
            else Drag(p);
        }
        // Fingers that vanished without an end are released.
        var known = pointerCopies.Take(pointers.Values);
        try
        {
            foreach (var p in known)
                if (p.PointerId >= 0 && !p.seen)
                {
                    if (p.IsPointerDown) Release(p);
                    pointers.Remove(p.PointerId);
                }
        }
        finally { pointerCopies.Give(known); }

        // The mouse counts only while no finger is down (hosts may report a touch as both).
        if (!touching)
        {
            var m = Pointer(MousePointerId);
            Move(m, ScreenToCanvas(input.PointerPosition), input.PointerPosition);
            Hover(m, Raycast(m.Position));
            if (input.PointerPressed && !m.IsPointerDown) Press(m);
            else if (m.IsPointerDown) Drag(m);
            if (m.IsPointerDown && !input.PointerDown) Release(m);
            if (input.WheelDelta != 0) Scroll(m, input.WheelDelta);
        }

        var controls = controlCopies.Take(touchControls);
        try
        {
            foreach (var t in controls)
            {
                try { t.UpdateControl(); }
                catch (Exception e) { world.ReportException(e, t); }
            }
        }
        finally { controlCopies.Give(controls); }

        if (Selected != null && Selected.GetComponent<UiInputField>() is { } field)
        {
            try { field.ProcessKeyboard(input, world.Time.RealTime); }
            catch (Exception e) { world.ReportException(e, field); }
        }
    }

    PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new PointerEventData(id);
        return p;
    }

    static void Move(PointerEventData p, Vector2 canvas, Vector2 screen)
    {
        p.Delta = p.IsPointerDown ? canvas - p.Position : Vector2.Zero;
        p.Position = canvas;
        p.ScreenPosition = screen;
    }

    void Press(PointerEventData p)
    {
        var hit = Raycast(p.Position);
        p.CurrentTarget = hit;
        p.IsPointerDown = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.EligibleForClick = true;
        p.PressPosition = p.Position;
        p.pressScreenPosition = p.ScreenPosition;
        p.Delta = Vector2.Zero;
        if (p.PointerId != MousePointerId) Hover(p, hit);

        SetSelected(SelectableAt(hit));

        var down = HandlerOwner<IPointerDownHandler>(hit);
        if (down != null) Send<IPointerDownHandler>(down, h => h.OnPointerDown(p));
        p.pointerClick = HandlerOwner<IPointerClickHandler>(hit);
        p.PointerPress = down ?? p.pointerClick;
        p.PointerDrag = HandlerOwner<IDragHandler>(hit);
        if (p.PointerDrag != null) Send<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    void Drag(PointerEventData p)
    {
        if (p.PointerDrag == null) return;
        if (!p.Dragging)
        {
            bool far = (p.ScreenPosition - p.pressScreenPosition).Length() >= DragThreshold;
            if (!(far || (!p.UseDragThreshold && p.Delta != Vector2.Zero))) return;
            p.Dragging = true;
            Send<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(p));
            // A drag is no click: the pressed node lets go unless it is the one being dragged.
            if (p.PointerPress != p.PointerDrag)
            {
                if (p.PointerPress != null) Send<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p), filter: false);
                p.PointerPress = null;
                p.EligibleForClick = false;
            }
        }
        if (p.Delta != Vector2.Zero && p.PointerDrag != null) Send<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
    }

    void Release(PointerEventData p)
    {
        var hit = Raycast(p.Position);
        p.CurrentTarget = hit;
        p.IsPointerDown = false;
        if (p.PointerPress != null) Send<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p), filter: false);
        if (p.EligibleForClick && p.pointerClick != null && p.pointerClick == HandlerOwner<IPointerClickHandler>(hit))
            Send<IPointerClickHandler>(p.pointerClick, h => h.OnPointerClick(p));
        if (p.Dragging && p.PointerDrag != null) Send<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p), filter: false);
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = p.PointerDrag = p.pointerClick = null;
        if (p.PointerId != MousePointerId) Hover(p, null);
    }

    void Scroll(PointerEventData p, float delta)
    {
        var owner = HandlerOwner<IScrollHandler>(Raycast(p.Position));
        if (owner == null) return;
        p.ScrollDelta = delta;
        Send<IScrollHandler>(owner, h => h.OnScroll(p));
        p.ScrollDelta = 0;
    }

    /// <summary>Sends exits to the nodes the pointer left and enters to the ones it came over.</summary>
    void Hover(PointerEventData p, GameObject? hit)
    {
        var now = hoverBuffer;
        now.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) now.Add(t.GameObject);
        if (now.Count == p.hovered.Count && now.SequenceEqual(p.hovered)) return;
        foreach (var old in p.hovered)
            if (!now.Contains(old) && !old.IsDestroyed) Send<IPointerExitHandler>(old, h => h.OnPointerExit(p), filter: false);
        foreach (var go in now)
            if (!p.hovered.Contains(go)) Send<IPointerEnterHandler>(go, h => h.OnPointerEnter(p), filter: false);
        p.hovered.Clear();
        p.hovered.AddRange(now);
    }

    /// <summary>The nearest node at or above <paramref name="go"/> with an enabled handler of this kind.</summary>
    static GameObject? HandlerOwner<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && Accepts(components[i])) return t.GameObject;
        }
        return null;
    }

    static bool Accepts(Component c) => c.IsActiveAndEnabled && (c is not UiSelectable s || s.IsInteractable());

    /// <summary>Calls every handler of this kind on the node; endings (up, exit, end drag) reach non-interactable ones too.</summary>
    void Send<T>(GameObject go, Action<T> call, bool filter = true) where T : class
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (filter && !Accepts(c)) continue;
            try { call(h); }
            catch (Exception e) { world.ReportException(e, c); }
        }
    }

    // ----- Simulated taps -----

    /// <summary>
    /// Taps the centre of a node through the normal event path (press, release, click), as a finger
    /// would: whatever is on top there gets the tap. True when the tap landed on the node or one of
    /// its descendants; false when the node is hidden, has no rectangle or is covered.
    /// </summary>
    public bool Click(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || go.RectTransform == null) return false;
        LayoutNow();
        if (!TryGetCanvasRect(go.RectTransform, out var rect)) return false;
        var centre = rect.Center;
        var p = Pointer(SimulatedPointerId);
        p.Position = centre;
        p.ScreenPosition = CanvasToScreen(centre);
        var hit = Raycast(centre);
        bool landed = hit != null && hit.Transform.IsChildOf(go.Transform);
        Press(p);
        Release(p);
        pointers.Remove(SimulatedPointerId);
        return landed;
    }

    /// <summary>The node's rectangle on the canvas as drawn (false when it is on no enabled canvas).</summary>
    public bool TryGetCanvasRect(RectTransform node, out Rect rect)
    {
        rect = default;
        var chain = new List<RectTransform>();
        RectTransform t = node;
        while (true)
        {
            chain.Add(t);
            if (t.Parent is RectTransform p) t = p; else break;
        }
        var root = chain[^1];
        if (root.canvas == null || !root.canvas.IsActiveAndEnabled) return false;
        var state = RootState(root);
        for (int i = chain.Count - 2; i >= 0; i--) state = ChildState(chain[i], state);
        rect = state.CanvasRect;
        return true;
    }
}
