using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the view controller uses them
/// <summary>
/// Walks the player's body by an input direction through its character controller, with
/// gravity. In a mission the player normally stands still; the boost is a short speed-up that
/// the view controller lets fade back to 1.
/// </summary>
public sealed class CharacterMotor : Component
{
    public Vector3 inputMoveDirection;
    public float boostMults = 1f;
    public float maxSpeed = 3f;
    public float gravity = 20f;

    CharacterController? controller;
    float fallSpeed;

    /// <summary>The body's speed in units per second (the gun's sway follows it).</summary>
    public float Speed { get; private set; }

    protected override void OnStart() => controller = GetComponent<CharacterController>();

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (controller == null || dt <= 0) { Speed = 0; return; }
        var walk = inputMoveDirection * maxSpeed * boostMults;
        fallSpeed = controller.IsGrounded ? 0 : fallSpeed + gravity * dt;
        var before = Transform.Position;
        controller.Move(new Vector3(walk.X, -fallSpeed, walk.Z) * dt);
        var moved = Transform.Position - before;
        Speed = new Vector2(moved.X, moved.Z).Length() / dt;
    }
}
#pragma warning restore IDE1006
