using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is
/// left-handed as phone engines are: +X right, +Y up, +Z forward. World values are cached and
/// recomputed only when this node or an ancestor moved.
/// </summary>
public class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    // What is stale: the matrix, its inverse, the world rotation, the world scale. A stale value
    // here is stale in every descendant too (a value is computed from the parent's, which it makes
    // fresh first; the inverse from its own fresh matrix), so marking can stop where all are.
    Stale stale = Stale.All;
    Transform? parent;
    internal readonly List<Transform> children = [];

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? GameObject.World.RootIndexOf(GameObject);
        set
        {
            if (parent == null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            GameObject.World.Ui.TreeReshaped(GameObject);
            OnHierarchyChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    // A value set to what it already is, bit for bit, moves nothing: the node and its subtree stay
    // fresh and no collider is queued (animations set every part every frame, a third of them to
    // the pose they already hold).
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (SameBits(value, localPosition)) return; localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (SameBits(q, localRotation)) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (SameBits(value, localScale)) return; localScale = value; MarkDirty(); }
    }

    // Bits, not values: 0 and -0 differ here, and a NaN set over a NaN is no change.
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Local rotation as Euler degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((stale & Stale.Matrix) != 0)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent == null ? local : local * parent.LocalToWorld;
                stale &= ~Stale.Matrix;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if ((stale & Stale.Inverse) != 0)
            {
                worldToLocal = Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
                stale &= ~Stale.Inverse;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Hamilton order: the right-hand factor turns first, so the local turn goes on the right.
        get
        {
            if ((stale & Stale.Rotation) != 0)
            {
                worldRotation = parent == null ? localRotation : parent.Rotation * localRotation;
                stale &= ~Stale.Rotation;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Scale as seen in the world (product of the chain; ignores shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((stale & Stale.Scale) != 0)
            {
                worldScale = parent == null ? localScale : localScale * parent.LossyScale;
                stale &= ~Stale.Scale;
            }
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var oldParent = parent;
        GameObject.World.Ui.TreeReshaped(GameObject);
        if (parent != null) parent.children.Remove(this); else GameObject.World.RemoveRoot(GameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this); else GameObject.World.AddRoot(GameObject);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            localScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        MarkDirty();
        OnHierarchyChanged();
        GameObject.OnParentChanged(oldParent);
    }

    static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    /// <summary>Finds a descendant by a path of child names, "A/B/C"; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a node of this name (not this node).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>The path of names from the root, "Root/A/B".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    /// <summary>Raised when this node's world pose goes stale; physics uses it to refresh only colliders that moved.</summary>
    internal Action? Moved;

    internal void MarkDirty()
    {
        // A UI node's rectangle moved, with its subtree's: the pointer's last hit may be stale.
        if (this is RectTransform) GameObject.World.Ui.TreeChanged(GameObject);
        MarkStale();
    }

    void MarkStale()
    {
        if (stale == Stale.All) return;
        bool moved = (stale & Stale.Matrix) == 0;
        stale = Stale.All;
        foreach (var c in children) c.MarkStale();
        if (!moved) return;
        OnMoved();
        Moved?.Invoke();
    }

    [Flags]
    enum Stale : byte { Matrix = 1, Rotation = 2, Scale = 4, Inverse = 8, All = Matrix | Rotation | Scale | Inverse }

    protected virtual void OnMoved() { }
    protected virtual void OnHierarchyChanged() { }
    internal void DetachAllForDestroy() { children.Clear(); parent = null; }
    internal void RemoveChildInternal(Transform child) => children.Remove(child);
}
