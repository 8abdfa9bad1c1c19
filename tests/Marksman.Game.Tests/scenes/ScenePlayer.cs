using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Scenes;

/// <summary>
/// Plays a real mission like a person at the controls: raises the scope, turns the view with the
/// aim axes toward the nearest enemy whose head it can see, and taps fire when the reticle sits on
/// it. It never moves the camera itself.
/// </summary>
internal sealed class ScenePlayer(RealMission mission)
{
    readonly InputState input = mission.World.Input;
    bool zoomAsked;
    GameObject? target;

    public int Taps { get; private set; }

    public void Frame()
    {
        input.SetAxis("AimHorizontal", 0);
        input.SetAxis("AimVertical", 0);
        if (GameValue.staus != GameStatu.InGame) return;
        var gun = mission.Parts.Player.Guns.CurrentGun;
        if (gun == null) return;
        if (!gun.Zooming && !zoomAsked) { input.TapButton("Aim"); zoomAsked = true; return; }
        zoomAsked = gun.Zooming;

        var view = mission.Parts.Player.View;
        var eye = mission.Parts.Player.ViewCamera.Transform.Position;
        if (target == null || target.IsDestroyed || !target.ActiveSelf || !InSight(eye, target))
            target = mission.LivingEnemies.Where(e => InSight(eye, e)).OrderBy(e => Vector3.Distance(Head(e), eye)).FirstOrDefault();
        if (target == null) return;

        var (yaw, pitch) = AngleTo(Head(target));
        float perUnit = 0.05f * view.sensitivityX * view.sensitivityXMult;
        input.SetAxis("AimHorizontal", Math.Clamp((yaw - view.rotationXtemp) / perUnit, -40, 40));
        input.SetAxis("AimVertical", Math.Clamp((pitch - view.rotationYtemp) / perUnit, -40, 40));

        bool onTarget = MathF.Abs(yaw - view.rotationX) < 0.04f && MathF.Abs(pitch - (view.rotationY + view.stunY)) < 0.04f;
        if (onTarget && gun.gunState == 0 && gun.AmmoIn > 0)
        {
            input.TapButton("Fire1");
            Taps++;
        }
    }

    static Vector3 Head(GameObject enemy) => enemy.Transform.Find(SoldierRig.Head)!.TransformPoint(SoldierModels.HeadCentre);

    // The head can be seen when the first thing a ray from the eye meets is that soldier.
    bool InSight(Vector3 eye, GameObject enemy)
    {
        var head = Head(enemy);
        var dir = head - eye;
        float len = dir.Length();
        var mask = ~(LayerMask.MaskOf(MissionLayers.EnemyMover) | LayerMask.MaskOf(MissionLayers.Ragdoll) | LayerMask.MaskOf(MissionLayers.PlayerBody)
            | LayerMask.MaskOf(MissionLayers.Player) | LayerMask.MaskOf(MissionLayers.Effects) | LayerMask.MaskOf(MissionLayers.GunModel));
        if (!mission.World.Physics.Raycast(eye, dir / len, out var hit, len + 0.5f, mask)) return false;
        return hit.Collider != null && hit.Collider.Transform.Root == enemy.Transform;
    }

    (float yaw, float pitch) AngleTo(Vector3 point)
    {
        var view = mission.Parts.Player.View;
        var eye = mission.Parts.Player.ViewCamera.Transform.Position;
        var body = view.Transform.Parent!;
        var local = Vector3.Transform(Vector3.Normalize(point - eye), Quaternion.Inverse(body.Rotation));
        return (MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, MathF.Asin(Math.Clamp(local.Y, -1, 1)) * MathUtil.Rad2Deg);
    }
}
