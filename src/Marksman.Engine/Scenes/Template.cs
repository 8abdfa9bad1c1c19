using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// An object template: a named factory that builds a fresh object tree each time. The tree's
/// creation calls run after the whole tree exists, so components can find their siblings.
/// </summary>
public sealed class Template(string name, Func<World, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(World world, Transform? parent = null) => Instantiate(world, null, null, parent);

    public GameObject Instantiate(World world, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        using (world.DeferLifecycle())
        {
            var root = build(world);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            return root;
        }
    }

    public override string ToString() => $"Template({Name})";
}
