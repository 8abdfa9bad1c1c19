using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// Plays like a person at the controls: looks through the scope, turns the view with the aim
/// axes toward the nearest living enemy's head and taps fire once the reticle sits on it.
/// It never moves the camera itself.
/// </summary>
internal sealed class ScriptedPlayer(MissionScene scene)
{
    readonly InputState input = scene.Game.World.Input;
    bool zoomAsked;

    public int Taps { get; private set; }

    /// <summary>One frame of play.</summary>
    public void Frame()
    {
        input.SetAxis("AimHorizontal", 0);
        input.SetAxis("AimVertical", 0);
        if (GameValue.staus != GameStatu.InGame) return;
        var gun = scene.Guns.CurrentGun;
        if (gun == null) return;
        if (!gun.Zooming && !zoomAsked) { input.TapButton("Aim"); zoomAsked = true; return; }
        zoomAsked = gun.Zooming;

        var target = scene.LivingEnemies
            .Select(e => e.Transform.Find("Head")!)
            .OrderBy(h => Vector3.Distance(h.Position, scene.View.Transform.Position))
            .FirstOrDefault();
        if (target == null) return;

        var (yaw, pitch) = AngleTo(target.Position);
        var view = scene.View;
        // Degrees the aimed angle moves per unit of axis: touch factor × sensitivity × the gun's multiplier.
        float perUnit = 0.05f * view.sensitivityX * view.sensitivityXMult;
        float dx = Math.Clamp((yaw - view.rotationXtemp) / perUnit, -40, 40);
        float dy = Math.Clamp((pitch - view.rotationYtemp) / perUnit, -40, 40);
        input.SetAxis("AimHorizontal", dx);
        input.SetAxis("AimVertical", dy);

        bool onTarget = MathF.Abs(yaw - view.rotationX) < 0.1f && MathF.Abs(pitch - (view.rotationY + view.stunY)) < 0.1f;
        if (onTarget && gun.gunState == GunStates.Ready && gun.AmmoIn > 0)
        {
            input.TapButton("Fire1");
            Taps++;
        }
    }

    /// <summary>Yaw and pitch of the view (relative to the player's body) that look at a point.</summary>
    (float yaw, float pitch) AngleTo(Vector3 point)
    {
        var eye = scene.View.Transform.Position;
        var body = scene.View.Transform.Parent!;
        var local = Vector3.Transform(Vector3.Normalize(point - eye), Quaternion.Inverse(body.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(local.Y, -1, 1)) * MathUtil.Rad2Deg;
        return (yaw, pitch);
    }
}
