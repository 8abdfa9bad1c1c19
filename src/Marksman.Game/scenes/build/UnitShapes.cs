using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>White unit meshes of the part shapes, made once and tinted as they are merged.</summary>
public static class UnitShapes
{
    public static readonly Mesh Box = MeshBuilder.Cube(1f, Color.White);
    public static readonly Mesh Cylinder = MeshBuilder.Cylinder(0.5f, 1f, Color.White, 14);
    public static readonly Mesh SmoothCylinder = MeshBuilder.Cylinder(0.5f, 1f, Color.White, 24);
    public static readonly Mesh Cone = MeshBuilder.Cone(0.5f, 1f, Color.White, 12);
    public static readonly Mesh Sphere = MeshBuilder.Sphere(0.5f, Color.White, 12, 8);
    public static readonly Mesh Prism = BuildPrism();

    /// <summary>
    /// Coarser copies of the round shapes for far copies of the still world (none for boxes and
    /// prisms, which have no corners to spare), and how far their outline strays inside the round
    /// one, as a share of its width.
    /// </summary>
    public static readonly Mesh CoarseCylinder = MeshBuilder.Cylinder(0.5f, 1f, Color.White, 6);
    public static readonly Mesh CoarseCone = MeshBuilder.Cone(0.5f, 1f, Color.White, 6);
    public static readonly Mesh CoarseSphere = MeshBuilder.Sphere(0.5f, Color.White, 8, 6);

    public static (Mesh Mesh, float Stray)? CoarseOf(PartShape shape) => shape switch
    {
        PartShape.Cylinder => (CoarseCylinder, (1 - MathF.Cos(MathF.PI / 6)) / 2),
        PartShape.Cone => (CoarseCone, (1 - MathF.Cos(MathF.PI / 6)) / 2),
        PartShape.Sphere => (CoarseSphere, (1 - MathF.Cos(MathF.PI / 8)) / 2),
        _ => null,
    };

    public static Mesh Of(PartShape shape) => shape switch
    {
        PartShape.Box => Box,
        PartShape.Cylinder => Cylinder,
        PartShape.Cone => Cone,
        PartShape.Sphere => Sphere,
        _ => Prism,
    };

    // A gable: the ridge along Z at the top, the two slopes down to the eaves at x = ±0.5.
    static Mesh BuildPrism()
    {
        var b = new MeshBuilder();
        var c = Color.White;
        Vector3 l0 = new(-0.5f, -0.5f, -0.5f), r0 = new(0.5f, -0.5f, -0.5f), t0 = new(0, 0.5f, -0.5f);
        Vector3 l1 = new(-0.5f, -0.5f, 0.5f), r1 = new(0.5f, -0.5f, 0.5f), t1 = new(0, 0.5f, 0.5f);
        b.AddFlatQuad(l0, t0, t1, l1, c, new Vector3(-2, 1, 0));
        b.AddFlatQuad(r0, r1, t1, t0, c, new Vector3(2, 1, 0));
        b.AddFlatQuad(l0, l1, r1, r0, c, -Vector3.UnitY);
        b.AddFlatTriangle(l0, r0, t0, c, -Vector3.UnitZ);
        b.AddFlatTriangle(l1, t1, r1, c, Vector3.UnitZ);
        return b.Build("Prism");
    }
}
