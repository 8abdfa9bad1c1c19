/*
 * Turns key poses into the soldiers' animation clips and puts them on a soldier. Each pose is
 * solved by the rig into a position and rotation for every part, and these become the part's
 * curves. The clips are built on first use and kept, so every soldier is handed the same clip
 * objects.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The soldiers' animations, keyed part by part from poses: "Idle" (breathing), "Walk" and
/// "Run" (loops), "Crouch", "Aim" and "Fire" (the recoil of one shot, back to the aim).
/// </summary>
public static class SoldierClips
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Crouch = "Crouch", Aim = "Aim", Fire = "Fire";

    public static IReadOnlyList<AnimationClip> All => all ??= Build();
    static IReadOnlyList<AnimationClip>? all;

    static List<AnimationClip> Build()
    {
        var breathe = SoldierPose.Idle with { Spine = new(5, 0, 0), ShoulderR = new(-30, 0, 10), Neck = new(-5, 4, 0), HipsHeight = 0.948f };
        // The looping clips end on the pose they start from, so the wrap shows no jump. Idle must
        // stay first, because AddTo takes the first clip as the default. Fire reaches its recoil
        // in 0.04 s and settles back over the next 0.18 s.
        return
        [
            Clip(Idle, WrapMode.Loop, CurveInterpolation.Smooth, (0f, SoldierPose.Idle), (1.6f, breathe), (3.2f, SoldierPose.Idle)),
            Clip(Walk, WrapMode.Loop, CurveInterpolation.Smooth,
                (0f, SoldierPose.Stride(1)), (0.45f, SoldierPose.Stride(-1)), (0.9f, SoldierPose.Stride(1))),
            Clip(Run, WrapMode.Loop, CurveInterpolation.Smooth,
                (0f, SoldierPose.Stride(1, 40) with { Spine = new(14, 0, 0) }), (0.3f, SoldierPose.Stride(-1, 40) with { Spine = new(14, 0, 0) }),
                (0.6f, SoldierPose.Stride(1, 40) with { Spine = new(14, 0, 0) })),
            Clip(Crouch, WrapMode.ClampForever, CurveInterpolation.Smooth, (0f, SoldierPose.Crouch), (1f, SoldierPose.Crouch with { Spine = new(26, 3, 0) })),
            Clip(Aim, WrapMode.Loop, CurveInterpolation.Smooth,
                (0f, SoldierPose.Aim), (1.2f, SoldierPose.Aim with { Spine = new(1, 9, 0) }), (2.4f, SoldierPose.Aim)),
            Clip(Fire, WrapMode.Once, CurveInterpolation.Linear, (0f, SoldierPose.Aim), (0.04f, SoldierPose.Recoil), (0.22f, SoldierPose.Aim)),
        ];
    }

    static AnimationClip Clip(string name, WrapMode wrap, CurveInterpolation interpolation, params (float Time, SoldierPose Pose)[] keys)
    {
        // The last key's time becomes the clip's length (0.22 s for Fire), so at least one key is
        // needed and the latest must come last.
        var clip = new AnimationClip(name, keys[^1].Time, wrap);
        // The list holds the solved poses; left lazy, the query would solve each pose again for
        // both curves of each part.
        var solved = keys.Select(k => (k.Time, Parts: SoldierRig.Solve(k.Pose))).ToList();
        foreach (var part in SoldierRig.Parts)
        {
            clip.Position(part, interpolation, solved.Select(k => (k.Time, k.Parts[part].Position)).ToArray());
            clip.Rotation(part, interpolation, solved.Select(k => (k.Time, k.Parts[part].Rotation)).ToArray());
        }
        return clip;
    }

    /// <summary>An animation component on the soldier's root with every clip, idling.</summary>
    public static Animation AddTo(GameObject root)
    {
        var anim = root.AddComponent<Animation>();
        foreach (var c in All) anim.AddClip(c);
        anim.Clip = All[0];
        anim.PlayAutomatically = true;
        return anim;
    }
}
