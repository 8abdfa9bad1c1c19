using System.Collections;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the rest of the game know them
/// <summary>
/// Health of a creature. An enemy at 0 is swapped for its ragdoll and reported once with
/// ENEMYDIE (whether the killing hit struck the head); the player at 0 falls over until a
/// medikit or the continue offer brings the health back.
/// </summary>
public sealed class DamageManager : Component
{
    public List<Template> deadbody = [];
    public List<AudioClip> hitsound = [];
    public int hp = 100;
    public int Score = 10;
    public float distancedamage;
    public bool isEnemy = true;
    public bool isDie;

    /// <summary>How long the player's view takes to fall over (and to stand up again).</summary>
    public float fallDuration = 0.5f;

    TaskHandle? fall;
    bool fallen;

    public bool IsDie => isDie;

    /// <summary>The head zone's part number: a kill through it is a headshot.</summary>
    public const int HeadPart = 2;

    /// <summary>Health loss without a death check (player zone, explosions): the next frame notices.</summary>
    public void ApplyDamage(int damage, Vector3 velocity, float distance)
    {
        if (hp <= 0) return;
        distancedamage = distance;
        hp -= damage;
    }

    /// <summary>Health loss from a head or body zone: dies at once, with the zone's part number.</summary>
    public void ApplyDamage(int damage, Vector3 velocity, float distance, int suffix)
    {
        if (hp <= 0) return;
        distancedamage = distance;
        hp -= damage;
        if (hp <= 0) Dead(suffix);
    }

    protected override void OnUpdate()
    {
        if (hp <= 0)
        {
            // No zone struck (an explosion): the random number picks a ragdoll, never a part.
            Die(World.Random.Range(0, deadbody.Count), headShot: false);
        }
        else if (!isEnemy && fallen)
        {
            // Health came back (medikit, continue): stand up again instead of playing on lying down.
            fallen = false;
            Fall(0f);
        }
    }

    /// <summary>Dies from a zone's hit; <paramref name="suffix"/> is the zone's part number.</summary>
    public void Dead(int suffix) => Die(suffix, headShot: suffix == HeadPart);

    void Die(int suffix, bool headShot)
    {
        if (!isEnemy)
        {
            if (!fallen)
            {
                fallen = true;
                Fall(90f);
            }
            return;
        }
        if (isDie) return;
        if (suffix >= 0 && deadbody.Count > 0)
        {
            // Ragdolls come from the world's pool and go back to it once they have lain for 5 s.
            var ragdoll = World.Pools.Take(deadbody[0], Transform.Position, Transform.Rotation);
            CopyPose(ragdoll.Transform, Transform);
            World.Pools.Release(ragdoll, 5f);
        }
        // Without a ragdoll the enemy still dies once: a second report would pay and count again.
        GameObject.SetActive(false);
        World.Destroy(GameObject);
        isDie = true;
        Report(headShot);
    }

    /// <summary>The kill's report, as a zone with this part number would make it.</summary>
    public void AfterDead(int suffix) => Report(suffix == HeadPart);

    void Report(bool headShot) =>
        GameEventBus.Dispatch(Events.ENEMYDIE, new EnemyDeadInfo { score = Score, transform = Transform, headShot = headShot });

    static void CopyPose(Transform to, Transform from)
    {
        to.Position = from.Position;
        to.Rotation = from.Rotation;
        CopyChildren(to, from);
    }

    static void CopyChildren(Transform to, Transform from)
    {
        foreach (var child in to.Children)
        {
            Transform? match = null;
            foreach (var c in from.Children) if (c.Name == child.Name) { match = c; break; }
            if (match == null) continue;
            child.LocalPosition = match.LocalPosition;
            child.LocalRotation = match.LocalRotation;
            CopyChildren(child, match);
        }
    }

    void Fall(float roll)
    {
        StopTask(fall);
        fall = StartTask(TurnRoot(roll));
    }

    IEnumerator TurnRoot(float roll)
    {
        var root = Transform.Root;
        var from = root.LocalRotation;
        var e = root.LocalEulerAngles;
        var to = MathUtil.FromEuler(e.X, e.Y, roll);
        float t = 0;
        while (t < fallDuration)
        {
            t += World.Time.DeltaTime;
            root.LocalRotation = Quaternion.Slerp(from, to, Math.Clamp(t / fallDuration, 0f, 1f));
            yield return null;
        }
        root.LocalRotation = to;
    }
}
#pragma warning restore IDE1006
