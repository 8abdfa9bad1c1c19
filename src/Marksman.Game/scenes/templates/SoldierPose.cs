using System.Numerics;

namespace Marksman.Game;

/// <summary>
/// A soldier's posture as joint angles (Euler degrees: pitch about X, yaw about Y, roll about Z;
/// a negative pitch swings a hanging limb forward), the height of the hips, and where the rifle
/// sits relative to the chest. <see cref="SoldierRig"/> turns it into the pose of every part.
/// </summary>
public sealed record SoldierPose
{
    public float HipsHeight { get; init; } = 0.95f;
    public Vector3 Hips { get; init; }
    public Vector3 Spine { get; init; }
    public Vector3 Neck { get; init; }
    public Vector3 ShoulderL { get; init; }
    public Vector3 ElbowL { get; init; }
    public Vector3 ShoulderR { get; init; }
    public Vector3 ElbowR { get; init; }
    public Vector3 HipL { get; init; }
    public Vector3 KneeL { get; init; }
    public Vector3 HipR { get; init; }
    public Vector3 KneeR { get; init; }
    public Vector3 RifleAt { get; init; }
    public Vector3 Rifle { get; init; }

    /// <summary>Rifle held low across the body, weight on both feet.</summary>
    public static readonly SoldierPose Idle = new()
    {
        Spine = new(3, 0, 0), Neck = new(-3, 0, 0),
        ShoulderR = new(-28, 0, 10), ElbowR = new(-62, 0, 0),
        ShoulderL = new(-48, -18, -6), ElbowL = new(-58, 0, 0),
        HipL = new(0, 0, -3), HipR = new(0, 0, 3), KneeL = new(4, 0, 0), KneeR = new(4, 0, 0),
        RifleAt = new(0.02f, 0.16f, 0.26f), Rifle = new(22, -12, 0),
    };

    /// <summary>Rifle to the shoulder, looking down the sights.</summary>
    public static readonly SoldierPose Aim = new()
    {
        Spine = new(0, 8, 0), Neck = new(6, -6, 0),
        ShoulderR = new(-72, 0, 18), ElbowR = new(-48, 0, 0),
        ShoulderL = new(-84, -22, -4), ElbowL = new(-20, 0, 0),
        HipL = new(-6, 0, -6), HipR = new(8, 0, 6), KneeL = new(8, 0, 0), KneeR = new(6, 0, 0),
        RifleAt = new(0.09f, 0.41f, 0.2f), Rifle = new(0, -8, 0),
    };

    /// <summary>Down on the heels behind cover, rifle upright.</summary>
    public static readonly SoldierPose Crouch = new()
    {
        HipsHeight = 0.52f,
        Hips = new(8, 0, 0), Spine = new(24, 0, 0), Neck = new(-20, 0, 0),
        ShoulderR = new(-40, 0, 12), ElbowR = new(-70, 0, 0),
        ShoulderL = new(-55, -20, -6), ElbowL = new(-55, 0, 0),
        HipL = new(-82, -8, -6), KneeL = new(112, 0, 0),
        HipR = new(-40, 8, 6), KneeR = new(118, 0, 0),
        RifleAt = new(0.04f, 0.2f, 0.28f), Rifle = new(-35, -10, 0),
    };

    /// <summary>The aim with the body rocked back by the shot.</summary>
    public static readonly SoldierPose Recoil = Aim with
    {
        Spine = new(-5, 10, 0), Neck = new(2, -6, 0),
        ShoulderR = new(-78, 0, 18), ElbowR = new(-42, 0, 0),
        RifleAt = new(0.09f, 0.43f, 0.14f), Rifle = new(-7, -8, 0),
    };

    /// <summary>One step of a walk: the left leg forward when <paramref name="phase"/> is 1, the right when −1.</summary>
    public static SoldierPose Stride(float phase, float reach = 26f)
    {
        float bob = 0.95f - 0.03f * MathF.Abs(phase);
        return Idle with
        {
            HipsHeight = bob,
            Spine = new(6, 0, 0),
            HipL = new(-reach * phase, 0, -3), KneeL = new(phase < 0 ? 32 : 6, 0, 0),
            HipR = new(reach * phase, 0, 3), KneeR = new(phase > 0 ? 32 : 6, 0, 0),
        };
    }
}
