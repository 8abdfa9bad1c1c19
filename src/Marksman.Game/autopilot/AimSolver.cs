using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The sums a marksman does in his head: which way a point lies as yaw and pitch, and where to
/// hold so that a bullet of known speed and drop meets a target that keeps walking.
/// </summary>
public static class AimSolver
{
    /// <summary>Yaw (right positive) and pitch (up positive) in degrees of a direction seen in a frame.</summary>
    public static (float Yaw, float Pitch) Angles(Vector3 direction, Quaternion frame)
    {
        if (direction.LengthSquared() < 1e-12f) return (0, 0);
        var local = Vector3.Transform(Vector3.Normalize(direction), Quaternion.Inverse(frame));
        float yaw = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        return (yaw, pitch);
    }

    /// <summary>An angle brought into (-180, 180].</summary>
    public static float WrapDegrees(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>The angle in degrees between two directions.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return 180f;
        float dot = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(dot, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// The point to hold on: where the target will be when the bullet arrives (after
    /// <paramref name="latency"/> seconds before it leaves), raised by the drop the bullet gathers on
    /// the way. Without gravity and with a still target it is the target itself.
    /// </summary>
    public static Vector3 HoldPoint(Vector3 muzzle, Vector3 target, Vector3 targetVelocity, float bulletSpeed, Vector3 gravity, float latency)
    {
        if (bulletSpeed <= 0) return target;
        float flight = Vector3.Distance(muzzle, target) / bulletSpeed;
        var meet = target;
        // A few rounds settle the flight time: the walk and the drop change the distance a little.
        for (int i = 0; i < 4; i++)
        {
            meet = target + targetVelocity * (flight + latency);
            var hold = meet - 0.5f * gravity * flight * flight;
            flight = Vector3.Distance(muzzle, hold) / bulletSpeed;
        }
        return meet - 0.5f * gravity * flight * flight;
    }

    /// <summary>Seconds a bullet needs to cover the distance.</summary>
    public static float FlightTime(Vector3 muzzle, Vector3 target, float bulletSpeed) =>
        bulletSpeed <= 0 ? 0 : Vector3.Distance(muzzle, target) / bulletSpeed;
}
