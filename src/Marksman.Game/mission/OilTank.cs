/*
 * ApplyDamage sets a one-way flag and starts the Detonate coroutine, which does the rest after a
 * delay. Detonate spawns the effect, plays the sound, then visits each collider in the blast
 * sphere, hurting those with a DamageManager and pushing those with a Rigidbody. Sound, damage and
 * push are centred on the position stored in OnStart, so that must run first.
 */
using System.Collections;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// An oil tank that explodes a moment after it is shot: damage falling off with distance to
/// everything within the radius (no line of sight needed) and a push on loose bodies.
/// </summary>
public sealed class OilTank : Component
{
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float explosionDamageAmt;
    public float blastForce = 15f;
    public float radius = 7f;
    public int blastMask = LayerMask.AllLayers;
    public int obstructionMask = LayerMask.DefaultRaycastLayers;
    public Template? Effect;
    public AudioClip? soundClip;
    public Transform? myTransform;
    public Collider? hitCollider;
    public Rigidbody? hitRigidbody;
    public Vector3 explosePosition;

    bool detonating;

    protected override void OnStart()
    {
        myTransform = Transform;
        explosePosition = Transform.Position;
    }

    /// <summary>Starts the detonation; a tank explodes once however often it is hit.</summary>
    public void ApplyDamage()
    {
        if (detonating || !GameObject.ActiveInHierarchy) return;
        // Never cleared, so hits during the delay, or before the object is destroyed, start no
        // second blast.
        detonating = true;
        StartTask(Detonate());
    }

    IEnumerator Detonate()
    {
        yield return new WaitSeconds(damageDelay);
        if (Effect != null)
        {
            var fx = Effect.Instantiate(World, Transform);
            fx.Transform.LocalPosition = Vector3.Zero;
            // Detached so that destroying the tank does not take the effect with it.
            fx.Transform.SetParent(null);
        }
        World.Audio.PlayAtPoint(soundClip, explosePosition);

        foreach (var col in World.Physics.OverlapSphere(explosePosition, radius, blastMask, QueryTriggers.Ignore))
        {
            hitCollider = col;
            var target = col.Transform.Position;
            float d = Vector3.Distance(explosePosition, target);
            // Linear falloff to the collider's transform position, not its surface: with 200
            // damage and radius 7, a distance of 3.5 gives 100. The clamp stops a pivot beyond the
            // radius from giving negative damage.
            explosionDamageAmt = explosionDamage * Math.Clamp(1f - d / radius, 0f, 1f);
            var damage = col.GetComponent<DamageManager>();
            if (explosionDamageAmt >= 1f && damage != null)
            {
                var away = target - explosePosition;
                // Normalizing a zero vector would give NaN, so a target exactly at the centre gets
                // no direction.
                damage.ApplyDamage((int)explosionDamageAmt, away.LengthSquared() > 0 ? Vector3.Normalize(away) : Vector3.Zero, 0f);
            }
            hitRigidbody = col.GetComponent<Rigidbody>();
            hitRigidbody?.AddExplosionForce(blastForce * hitRigidbody.Mass, explosePosition, radius, 3f);
        }
        World.Destroy(GameObject, damageDelay);
    }
}
#pragma warning restore IDE1006
