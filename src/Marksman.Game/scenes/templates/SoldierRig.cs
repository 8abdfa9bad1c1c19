using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The skeleton of the soldiers: every part is a direct child of the soldier's root, so that a
/// ragdoll of the same part names can take the exact pose part by part. A pose's joint angles are
/// chained here (hips → spine → head and arms; hips → thighs → shins) into each part's place.
/// </summary>
public static class SoldierRig
{
    public const string Hips = "Hips", Spine = "Spine", Head = "Head";
    public const string ArmL = "ArmL", ForearmL = "ForearmL", ArmR = "ArmR", ForearmR = "ForearmR";
    public const string ThighL = "ThighL", ShinL = "ShinL", ThighR = "ThighR", ShinR = "ShinR";
    public const string Rifle = "Rifle", Muzzle = "Muzzle";

    public static readonly string[] Parts = [Hips, Spine, Head, ArmL, ForearmL, ArmR, ForearmR, ThighL, ShinL, ThighR, ShinR, Rifle];

    // Where each joint sits on its parent part.
    public static readonly Vector3 SpineOnHips = new(0, 0.05f, 0);
    public static readonly Vector3 NeckOnSpine = new(0, 0.55f, 0);
    public static readonly Vector3 ShoulderL = new(-0.25f, 0.46f, 0), ShoulderR = new(0.25f, 0.46f, 0);
    public static readonly Vector3 ElbowOnArm = new(0, -0.3f, 0);
    public static readonly Vector3 HipL = new(-0.11f, -0.03f, 0), HipR = new(0.11f, -0.03f, 0);
    public static readonly Vector3 KneeOnThigh = new(0, -0.44f, 0);
    public const float ShinLength = 0.42f;
    public static readonly Vector3 MuzzleOnRifle = new(0, 0.035f, 0.62f);

    /// <summary>Each part's place relative to the soldier's root.</summary>
    public static Dictionary<string, (Vector3 Position, Quaternion Rotation)> Solve(SoldierPose pose)
    {
        var r = new Dictionary<string, (Vector3, Quaternion)>(StringComparer.Ordinal);
        (Vector3 p, Quaternion q) Child((Vector3 p, Quaternion q) parent, Vector3 offset, Vector3 euler) =>
            (parent.p + Vector3.Transform(offset, parent.q), Quaternion.Normalize(parent.q * MathUtil.FromEuler(euler)));

        var hips = (new Vector3(0, pose.HipsHeight, 0), MathUtil.FromEuler(pose.Hips));
        var spine = Child(hips, SpineOnHips, pose.Spine);
        var head = Child(spine, NeckOnSpine, pose.Neck);
        var armL = Child(spine, ShoulderL, pose.ShoulderL);
        var armR = Child(spine, ShoulderR, pose.ShoulderR);
        var thighL = Child(hips, HipL, pose.HipL);
        var thighR = Child(hips, HipR, pose.HipR);
        r[Hips] = hips;
        r[Spine] = spine;
        r[Head] = head;
        r[ArmL] = armL;
        r[ForearmL] = Child(armL, ElbowOnArm, pose.ElbowL);
        r[ArmR] = armR;
        r[ForearmR] = Child(armR, ElbowOnArm, pose.ElbowR);
        r[ThighL] = thighL;
        r[ShinL] = Child(thighL, KneeOnThigh, pose.KneeL);
        r[ThighR] = thighR;
        r[ShinR] = Child(thighR, KneeOnThigh, pose.KneeR);
        r[Rifle] = Child(spine, pose.RifleAt, pose.Rifle);
        return r;
    }

    /// <summary>Puts the parts below <paramref name="root"/> into a pose at once.</summary>
    public static void Apply(Transform root, SoldierPose pose)
    {
        foreach (var (name, (p, q)) in Solve(pose))
        {
            var t = root.Find(name);
            if (t == null) continue;
            t.LocalPosition = p;
            t.LocalRotation = q;
        }
    }

    /// <summary>Where the head's centre is in a pose, relative to the root.</summary>
    public static Vector3 HeadCentre(SoldierPose pose)
    {
        var (p, q) = Solve(pose)[Head];
        return p + Vector3.Transform(SoldierModels.HeadCentre, q);
    }
}
