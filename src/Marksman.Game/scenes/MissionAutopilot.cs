using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The demo's mission part. It waits for a mission to start, then plays it as a player would:
/// raises the scope and turns the view with the aim axes onto the nearest enemy whose head it
/// can see, fires when the reticle sits on the head, clicks the medikit button when hurt, and
/// never moves the camera itself. It pictures the mission, the scope, a hit, the slow motion of
/// the last kill and the result, presses next, presses play in the menu and plays the next level.
/// Put it beside the menu's autopilot, which brings it to the first mission.
/// </summary>
public sealed class MissionAutopilot : Autopilot
{
    /// <summary>How many missions to play before the demo ends.</summary>
    public int missions = 2;

    public List<MissionRecord> Played { get; } = [];

    protected override IEnumerator Script()
    {
        for (int n = 1; n <= missions; n++)
        {
            yield return Until(() => GameValue.staus == GameStatu.InGame && MissionSceneParts.Current(World) is { } p && !p.Player.Root.IsDestroyed,
                "a mission to start", 90);
            yield return PlayMission(MissionSceneParts.Current(World)!, n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (n == missions) break;
            yield return NextLevel();
        }
    }

    /// <summary>The demo's summary line: every mission played and the coins at the end.</summary>
    public string Summary()
    {
        var sb = new StringBuilder("{\"missions\":[");
        for (int i = 0; i < Played.Count; i++)
        {
            var m = Played[i];
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"map\":{m.Map},\"level\":{m.Level},\"outcome\":\"{m.Outcome}\",\"kills\":{m.Kills},\"headshots\":{m.Headshots},\"timeLeft\":{m.TimeLeft}}}");
        }
        sb.Append(CultureInfo.InvariantCulture, $"],\"coins\":{Player.CurrentUser.Money}}}");
        return sb.ToString();
    }

    IEnumerator PlayMission(MissionSceneParts parts, string suffix)
    {
        GameRecords? record = null;
        int kills = 0;
        void OnFinish(GameEvent e) => record = e.data as GameRecords;
        void OnKill(GameEvent e) => kills++;
        GameEventBus.AddListener(Events.GAMEFINISH, OnFinish);
        GameEventBus.AddListener(Events.ENEMYDIE, OnKill);
        try
        {
            yield return Wait(1.2f);
            yield return Checkpoint("mission" + suffix);
            bool scopeShot = false, hitShot = false, slowShot = false;
            float scopedFor = 0;
            GameObject? target = null;
            while (record == null)
            {
                if (parts.Player.Root.IsDestroyed) throw new InvalidOperationException("The mission scene went away before the mission ended.");
                // The first mission holds its fire until the scope has been pictured.
                target = Aim(parts, target, fire: scopeShot || suffix.Length > 0);
                var gun = parts.Player.Guns.CurrentGun;
                scopedFor = gun is { Zooming: true } ? scopedFor + Time.UnscaledDeltaTime : 0;
                if (!scopeShot && scopedFor > 0.8f && target != null) { scopeShot = true; yield return Checkpoint("scope" + suffix); }
                if (!hitShot && kills > 0)
                {
                    hitShot = true;
                    yield return Wait(0.15f);
                    yield return Checkpoint("hit" + suffix);
                }
                if (!slowShot && parts.ActionCamera.InAction && World.Time.TimeScale < 0.9f)
                {
                    slowShot = true;
                    yield return new WaitRealSeconds(0.3f);
                    yield return Checkpoint("slow-motion" + suffix);
                }
                if (GameValue.staus == GameStatu.InGame && parts.Player.Damage.hp < 45 && Player.CurrentUser.Medikit > 0)
                    yield return PressNode(parts.Hud.Root.Transform.Find("Medikit/Button"));
                yield return null;
            }
            Input.SetAxis("AimHorizontal", 0);
            Input.SetAxis("AimVertical", 0);
            Played.Add(new MissionRecord(record.MapId, record.Level, record.FinishType.ToString(), record.EnemyKills, record.HeadShotCount, record.TimeLeft));
            // The result panel slides in two game seconds after the end (longer after slow motion) and grows for half a second.
            var panel = parts.Hud.Result.RectTransform!;
            yield return Until(() => panel.GameObject.ActiveInHierarchy && panel.AnchoredPosition == Vector2.Zero, "the result panel", 30);
            yield return new WaitRealSeconds(0.8f);
            yield return Checkpoint("result" + suffix);
        }
        finally
        {
            GameEventBus.RemoveListener(Events.GAMEFINISH, OnFinish);
            GameEventBus.RemoveListener(Events.ENEMYDIE, OnKill);
        }
    }

    IEnumerator NextLevel()
    {
        var result = MissionSceneParts.Current(World)!.Hud.Result.Transform;
        var next = result.Find("Complete/ButtonNext");
        if (next == null || !next.GameObject.ActiveInHierarchy) throw new InvalidOperationException("The result panel offers no next level (the mission was not won).");
        yield return PressNode(next);
        yield return Until(() => MenuManager.instance != null && World.Scenes.ActiveSceneName == MenuScenes.Menu, "the menu after the mission", 30);
        var menu = MenuManager.instance!;
        yield return new WaitRealSeconds(1f);
        // The menu may greet us with an interstitial: close it once its count-down allows.
        float waited = 0;
        while (World.FindObjectOfType<AdOverlay>() is { IsOpen: true } ad && waited < 20)
        {
            yield return PressNode(ad.CloseButton?.Transform);
            yield return new WaitRealSeconds(0.5f);
            waited += 0.5f;
        }
        // The map opens on the first press of play, the second plays the level chosen for us.
        for (int i = 0; i < 3 && !(menu.loading?.GameObject.ActiveInHierarchy ?? false); i++)
        {
            yield return PressNode(menu.ButtonPlay?.Transform);
            yield return new WaitRealSeconds(0.8f);
        }
        if (!(menu.loading?.GameObject.ActiveInHierarchy ?? false)) throw new InvalidOperationException("Play in the menu did not start the next level.");
    }

    // Turns the view toward the nearest visible head through the aim axes and fires when on it.
    GameObject? Aim(MissionSceneParts parts, GameObject? target, bool fire)
    {
        Input.SetAxis("AimHorizontal", 0);
        Input.SetAxis("AimVertical", 0);
        if (GameValue.staus != GameStatu.InGame) return target;
        var gun = parts.Player.Guns.CurrentGun;
        if (gun == null) return target;
        if (!gun.Zooming)
        {
            Input.TapButton("Aim");
            return target;
        }
        var view = parts.Player.View;
        var eye = parts.Player.ViewCamera.Transform.Position;
        bool Alive(GameObject e) => !e.IsDestroyed && e.ActiveSelf && e.GetComponent<DamageManager>() is { isDie: false };
        if (target == null || !Alive(target) || !InSight(eye, target))
            target = parts.Spawner.Spawned.Where(e => Alive(e) && InSight(eye, e)).OrderBy(e => Vector3.Distance(Head(e), eye)).FirstOrDefault();
        if (target == null) return null;
        var body = view.Transform.Parent!;
        var local = Vector3.Transform(Vector3.Normalize(Head(target) - eye), Quaternion.Inverse(body.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, pitch = MathF.Asin(Math.Clamp(local.Y, -1, 1)) * MathUtil.Rad2Deg;
        float perUnit = 0.05f * view.sensitivityX * view.sensitivityXMult;
        Input.SetAxis("AimHorizontal", Math.Clamp((yaw - view.rotationXtemp) / perUnit, -40, 40));
        Input.SetAxis("AimVertical", Math.Clamp((pitch - view.rotationYtemp) / perUnit, -40, 40));
        bool onTarget = MathF.Abs(yaw - view.rotationX) < 0.04f && MathF.Abs(pitch - (view.rotationY + view.stunY)) < 0.04f;
        if (fire && onTarget && gun.gunState == 0 && gun.AmmoIn > 0) Input.TapButton("Fire1");
        return target;
    }

    static Vector3 Head(GameObject enemy) => enemy.Transform.Find(SoldierRig.Head)!.TransformPoint(SoldierModels.HeadCentre);

    bool InSight(Vector3 eye, GameObject enemy)
    {
        var head = Head(enemy);
        var dir = head - eye;
        float len = dir.Length();
        if (!World.Physics.Raycast(eye, dir / len, out var hit, len + 0.5f, AS_Bullet.ignoreWalkThru & ~LayerMask.MaskOf(MissionLayers.Player) & ~LayerMask.MaskOf(MissionLayers.Effects) & ~LayerMask.MaskOf(MissionLayers.GunModel)))
            return false;
        return hit.Collider != null && hit.Collider.Transform.Root == enemy.Transform;
    }

    IEnumerator PressNode(Transform? node)
    {
        if (node is not RectTransform rect || !node.GameObject.ActiveInHierarchy) yield break;
        yield return Click(rect.CanvasRect.Center);
    }

    IEnumerator Until(Func<bool> condition, string what, float seconds)
    {
        float waited = 0;
        while (!condition())
        {
            if (waited > seconds) throw new InvalidOperationException($"The demo waited {seconds} s for {what}.");
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }
}
