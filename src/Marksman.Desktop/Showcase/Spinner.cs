using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Turns its object at a steady rate (degrees per second about each axis).</summary>
sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond { get; set; } = new(0, 40, 0);

    protected override void OnUpdate() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, worldSpace: true);
}
