/*
 * Wanders without looking at the player. Each frame OnUpdate either counts down timethink or, at
 * zero, draws a new target, wait and state, then turns towards the target and moves the character
 * controller. Running and idling share this path and differ in clip and horizontal velocity, while
 * the fall is kept apart in fallvelocity.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>A scripted wanderer for enemies without a tree: picks a point, runs to it or idles, now and then changes its mind.</summary>
public sealed class Enemy : Component
{
    public float GravityMult = 1f;
    public float Slip = 10f;
    public float fallvelocity;
    public Vector3 moveDirection;
    public GameObject? Myself;
    public float Speed = 3f;
    public AudioClip? footstepSound;
    public Vector3 targetPosition;
    /// <summary>
    /// Counted in frames, not seconds, so the same value lasts half as long at twice the frame
    /// rate.
    /// </summary>
    public int timethink;
    public string RunPose = "Run";
    public string IdlePose = "Idle";
    public int state;
    public CharacterController? characterController;
    public float DistanceToGround = 0.1f;
    public bool isGrounded;

    Animation? Anim => (Myself ?? GameObject).GetComponentInChildren<Animation>();

    protected override void OnStart()
    {
        Myself ??= GameObject;
        characterController ??= GetComponent<CharacterController>();
        Anim?.Play(IdlePose);
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (timethink <= 0)
        {
            // The point is in world coordinates, not an offset from the enemy.
            targetPosition = new Vector3(World.Random.Range(-200, 200), 0, World.Random.Range(-200, 200));
            timethink = World.Random.Range(100, 500);
            state = World.Random.Range(0, 2);
        }
        else
        {
            timethink -= 1;
        }

        var col = GetComponent<Collider>();
        if (col == null) isGrounded = false;
        else if (characterController != null && characterController.IsGrounded) isGrounded = true;
        else isGrounded = World.Physics.Raycast(col.Bounds.Center, -Vector3.UnitY, DistanceToGround + 0.1f);

        // Taking the enemy's own height keeps the heading level, so it neither tilts nor runs up
        // or down.
        targetPosition.Y = Transform.Position.Y;
        var toTarget = targetPosition - Transform.Position;
        if (toTarget.LengthSquared() > 1e-6f)
        {
            var look = MathUtil.LookRotation(toTarget, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(5f * dt, 0f, 1f));
        }

        if (state == 0)
        {
            Anim?.CrossFade(RunPose, 0.3f);
            // Normalising a zero vector would give NaN, hence the length check.
            var want = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) : Vector3.Zero;
            // Slip limits the change per frame: at 10 and a 0.02 s frame it is 0.2, so full speed
            // from rest takes five frames.
            moveDirection = MathUtil.MoveTowards(moveDirection, want, Slip * dt);
        }
        else
        {
            Anim?.CrossFade(IdlePose, 0.3f);
            moveDirection = Vector3.Zero;
        }

        // Speed scales the fall as well as the run; the velocity added below acts from the next
        // frame's move.
        characterController?.Move(new Vector3(moveDirection.X, fallvelocity, moveDirection.Z) * Speed * dt);
        if (!isGrounded) fallvelocity += GravityMult * -90f * dt;
        else fallvelocity = 0;
    }
}
#pragma warning restore IDE1006
