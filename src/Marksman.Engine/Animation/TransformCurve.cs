namespace Marksman.Engine;

/// <summary>The curves a clip has for one node, found by its path from the animated object ("" is that object).</summary>
public sealed class TransformCurve
{
    internal TransformCurve(string path) => Path = path;

    public string Path { get; }
    public Vector3Curve? Position { get; internal set; }
    public RotationCurve? Rotation { get; internal set; }
    public Vector3Curve? Scale { get; internal set; }

    internal float EndTime => MathF.Max(Position?.EndTime ?? 0, MathF.Max(Rotation?.EndTime ?? 0, Scale?.EndTime ?? 0));
}
