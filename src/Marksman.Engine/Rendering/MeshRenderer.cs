using System.Numerics;

namespace Marksman.Engine;

/// <summary>Draws a mesh at its object's transform, lit and fogged, on its object's layer.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    /// <summary>Multiplies the vertex colours; an alpha below 1 draws the mesh see-through.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Hidden renderers keep their place but draw nothing (a bullet before it is fired).</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Kept for scene data; the window draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;
    /// <summary>Unlit meshes show their colours as they are (muzzle flashes, glowing sights).</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Fogged by the world's fog (off for things held close to the eye).</summary>
    public bool Fogged { get; set; } = true;
    /// <summary>
    /// Drawn after the other solid meshes lit the same way (the ground): what stands on it hides
    /// much of it, and a pixel already covered is then not shaded twice.
    /// </summary>
    public bool Underlay { get; set; }

    /// <summary>Which of the scene's light maps lights this mesh; -1 (or a slot that holds none) for the sun's live light.</summary>
    public int LightmapIndex { get; set; } = -1;
    /// <summary>Scale (x, y) and offset (z, w) from the mesh's light map coordinates into its light map.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>The baked light this renderer draws with, if it has a mesh with light map coordinates and a valid slot.</summary>
    public Sprite? BakedLight
    {
        get
        {
            if (Mesh?.Uv2 == null) return null;
            var maps = World.Render.Lightmaps;
            // A slot whose map is not baked yet (never filled) leaves the mesh to the live sun.
            var map = (uint)LightmapIndex < (uint)maps.Length ? maps[LightmapIndex]?.LightmapColor : null;
            return map is { Version: > 0 } ? map : null;
        }
    }

    /// <summary>
    /// A coarser copy of <see cref="Mesh"/>, drawn (and outlined) instead once the renderer shows
    /// fewer than <see cref="FarBelowPixelsPerMetre"/> pixels per metre: a far soldier's round parts
    /// need no more corners than pixels. The parts of one thing share the threshold, so they switch together.
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarBelowPixelsPerMetre { get; set; }

    /// <summary>
    /// A coarser copy still, drawn (and outlined) below <see cref="TinyBelowPixelsPerMetre"/>, where
    /// even the far copy's corners fall inside a pixel or two (a soldier some twenty pixels tall).
    /// </summary>
    public Mesh? TinyMesh { get; set; }
    public float TinyBelowPixelsPerMetre { get; set; }

    /// <summary>The mesh to draw at a scale of <paramref name="pixelsPerMetre"/>.</summary>
    public Mesh? MeshAt(float pixelsPerMetre) =>
        TinyMesh is { VertexCount: > 0 } tiny && pixelsPerMetre < TinyBelowPixelsPerMetre ? tiny
        : FarMesh is { VertexCount: > 0 } far && pixelsPerMetre < FarBelowPixelsPerMetre ? far : Mesh;

    /// <summary>The mesh a camera sees this renderer with, its bounding sphere's centre at <paramref name="centre"/>.</summary>
    public Mesh? MeshSeenBy(Camera camera, Vector3 centre) =>
        MeshSeenFrom(camera.Transform.Position, camera.PixelsPerMetreAtOneMetre, centre);

    /// <summary>The same, with the camera's eye and <see cref="Camera.PixelsPerMetreAtOneMetre"/> worked out once for many renderers.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye, float pixelsPerMetreAtOneMetre, Vector3 centre) =>
        FarMesh == null && TinyMesh == null ? Mesh : MeshAt(pixelsPerMetreAtOneMetre / MathF.Max(Vector3.Distance(eye, centre), 1e-3f));

    /// <summary>
    /// For a still mesh whose faces all look one way: that way (xyz, in the world) and how far
    /// along it the faces start (w). An eye short of that sees only their backs, so the window
    /// skips the draw (null: faces look every way).
    /// </summary>
    public Vector4? OneWayFaces { get; set; }

    /// <summary>True when an eye there can see none of the faces' fronts.</summary>
    public bool SeesOnlyBacksFrom(Vector3 eye) =>
        OneWayFaces is { } f && f.X * eye.X + f.Y * eye.Y + f.Z * eye.Z <= f.W;

    public int Layer => GameObject.Layer;

    public bool ShouldDraw => Visible && Mesh != null && Mesh.VertexCount > 0 && IsActiveAndEnabled;

    /// <summary>A sphere around the mesh in world space (for culling).</summary>
    public (Vector3 center, float radius) WorldBoundingSphere()
    {
        if (Mesh == null) return (Transform.Position, 0);
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(Mesh.BoundsCenter, m);
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (c, Mesh.BoundsSize.Length() / 2f * scale);
    }

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
