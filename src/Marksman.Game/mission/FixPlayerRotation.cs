using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Turns the player to face the mission area (yaw 180) a moment after the mission starts.</summary>
public sealed class FixPlayerRotation : Component
{
    public float yaw = 180f;

    protected override void OnStart() => Invoke(() => Transform.Rotation = MathUtil.FromEuler(0, yaw, 0), 0.1f);
}
