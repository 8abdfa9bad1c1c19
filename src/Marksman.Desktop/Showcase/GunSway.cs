using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>A held gun breathing gently in front of the eye.</summary>
sealed class GunSway : Component
{
    Vector3 rest;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        float t = Time.TimeF;
        Transform.LocalPosition = rest + new Vector3(MathF.Sin(t * 1.1f) * 0.006f, MathF.Sin(t * 2.2f) * 0.005f, 0);
    }
}
