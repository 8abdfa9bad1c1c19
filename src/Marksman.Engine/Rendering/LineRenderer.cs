using System.Numerics;

namespace Marksman.Engine;

/// <summary>A strip of points drawn as a flat band that always faces the camera (tracers, aim lines).</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Points { get; } = [];
    /// <summary>Points are world positions; when false they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool Visible { get; set; } = true;

    public float Width { set { StartWidth = value; EndWidth = value; } }
    public int Layer => GameObject.Layer;

    public void SetPositions(params ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);

    public bool ShouldDraw => Visible && Points.Count >= 2 && IsActiveAndEnabled;

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
