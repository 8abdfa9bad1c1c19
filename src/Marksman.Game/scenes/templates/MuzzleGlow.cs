using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A bright glow at a soldier's muzzle for a moment after each shot, kept large enough to be seen
/// from the firing position (about seven pixels across at any range and zoom, smaller than the man), so the player can find who
/// is shooting at him. The rifle's own flash is life-sized and too small to read at 100 m.
/// </summary>
public sealed class MuzzleGlow : Component
{
    public const float Seconds = 0.15f;
    /// <summary>The glow's radius on screen as a share of the view's height.</summary>
    public const float ScreenShare = 0.005f;
    const float MinRadius = 0.08f;

    static readonly Mesh Ball = MeshBuilder.Sphere(1f, new Color(1f, 0.9f, 0.55f), 10, 6);

    GameObject? glow;
    float left;

    protected override void OnCreate()
    {
        glow = new GameObject("Glow", World) { Layer = MissionLayers.Effects };
        glow.Transform.SetParent(Transform, false);
        var r = glow.AddComponent<MeshRenderer>();
        r.Mesh = Ball;
        r.Lit = false;
        r.Fogged = false;
        glow.SetActive(false);
    }

    /// <summary>Lights the glow (the soldier has just fired).</summary>
    public void Flash()
    {
        if (glow == null) return;
        left = Seconds;
        glow.SetActive(true);
        Size();
    }

    protected override void OnUpdate()
    {
        if (glow == null || left <= 0) return;
        left -= World.Time.DeltaTime;
        if (left <= 0) glow.SetActive(false);
        else Size();
    }

    void Size()
    {
        var cam = Camera.Main;
        if (glow == null || cam == null) return;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        float radius = MathF.Max(MinRadius, ScreenShare * 2 * d * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        // The muzzle sits on a scaled rifle; undo the parents' scale so the radius is in metres.
        var lossy = Transform.LossyScale;
        float s = MathF.Max(1e-4f, (MathF.Abs(lossy.X) + MathF.Abs(lossy.Y) + MathF.Abs(lossy.Z)) / 3);
        glow.Transform.LocalScale = new Vector3(radius / s);
    }
}
