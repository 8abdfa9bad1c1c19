/*
 * Drives Gun and GunHanddle through firing, cooling, bolt work, reloading, zoom and gun choice by
 * stepping game time. Rig builds a view with a handler below it and guns below that, and GunRig
 * supplies the animation clips whose lengths the tests wait out. Ownership, the saved gun and the
 * shared bullet stock live in Player.CurrentUser and ArchiveData, so they are filled before the
 * first step, when the handler and guns read them. Values that start-up would set itself are
 * changed after that step.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class GunTests
{
    sealed class Rig
    {
        public readonly GunHanddle Handler;
        public readonly List<Gun> Guns = [];
        public readonly Camera Camera;

        /// <summary>
        /// The setup callback runs once per gun after its id, bullet and clips are set, so it can
        /// choose values by g.id.
        /// </summary>
        public Rig(MissionTestGame game, int guns = 1, Action<Gun>? setup = null)
        {
            // Built like a scene: every field set before the first lifecycle call.
            using var build = game.World.DeferLifecycle();
            var view = new GameObject("View", game.World) { Tag = "Player" };
            view.AddComponent<FPSController>();
            Camera = view.AddComponent<Camera>();
            Camera.FieldOfView = 60;
            var handlerNode = new GameObject("Guns", game.World);
            handlerNode.Transform.SetParent(view.Transform, false);
            for (int i = 0; i < guns; i++)
            {
                var node = new GameObject("Gun" + (i + 1), game.World);
                node.Transform.SetParent(handlerNode.Transform, false);
                var gun = node.AddComponent<Gun>();
                // Ids count from 1 and list positions from 0, so BuyGun(2) concerns Guns[1].
                gun.id = i + 1;
                gun.Bullets = new Template("Bullet", w => new GameObject("Bullet", w));
                GunRig.Animate(node);
                setup?.Invoke(gun);
                Guns.Add(gun);
            }
            Handler = handlerNode.AddComponent<GunHanddle>();
            Handler.FPScamera = Camera;
        }
    }

    [Fact]
    public void A_bolt_action_shot_cools_down_works_the_bolt_and_chambers_the_next_round()
    {
        using var game = new MissionTestGame();
        var gun = new Rig(game, setup: g => { g.Clip = 5; g.ClipSize = 5; }).Guns[0];
        game.Step();

        gun.Shoot();
        // The shot empties the chamber at once but leaves the magazine at 5. A round leaves the
        // magazine when the bolt starts, giving 4, and counts as chambered when the bolt clip
        // ends.
        Assert.Equal((GunStates.Cooling, 0, 5), (gun.gunState, gun.AmmoIn, gun.Clip));
        game.Run(0.75f);
        Assert.Equal(GunStates.Cooling, gun.gunState);
        game.Run(0.1f);
        Assert.Equal((GunStates.WorkingBolt, 4), (gun.gunState, gun.Clip));
        game.Run(GunRig.BoltLength);
        Assert.Equal((GunStates.Ready, 1), (gun.gunState, gun.AmmoIn));
        Assert.Equal(1, gun.ShotsFired);
    }

    [Fact]
    public void A_second_tap_within_the_fire_rate_does_nothing()
    {
        using var game = new MissionTestGame();
        var gun = new Rig(game, setup: g => { g.SemiAuto = true; g.FireRate = 0.2f; }).Guns[0];
        game.Step();
        gun.Shoot();
        game.Step(12); // 0.2 s
        // Twelve frames nominally equal the fire rate, yet the gun still refuses; another 0.05 s
        // puts the third tap clearly past the limit.
        gun.Shoot();
        Assert.Equal(1, gun.ShotsFired);
        game.Run(0.05f);
        gun.Shoot();
        Assert.Equal(2, gun.ShotsFired);
    }

    [Theory]
    [InlineData(10, 5, 45)]
    [InlineData(80, 5, 80)]
    [InlineData(0, 30, 20)]
    public void The_mission_reserve_has_a_floor_of_fifty_less_a_magazine(int stock, int clipSize, int reserve)
    {
        using var game = new MissionTestGame();
        Player.CurrentUser.AllBullet = stock;
        var gun = new Rig(game, guns: 2, setup: g => g.ClipSize = clipSize).Guns[1];
        Player.CurrentUser.BuyGun(2);
        // The stock is set again after the purchase, so the reserve is worked out from the test
        // case's number whatever buying did to it.
        Player.CurrentUser.AllBullet = stock;
        gun.SetActive(true);
        game.Step();
        // The reserve is the larger of the stock and 50 less the magazine: stock 10 with a
        // magazine of 5 gives 45, stock 80 stays 80, and stock 0 with a magazine of 30 gives 20.
        Assert.Equal(reserve, gun.AmmoPack);
    }

    [Fact]
    public void Rifles_on_the_shared_pool_share_one_reserve_and_the_starter_shows_an_endless_one()
    {
        using var game = new MissionTestGame();
        Player.CurrentUser.BuyGun(2);
        Player.CurrentUser.BuyGun(3);
        Player.CurrentUser.AllBullet = 102;
        // Makes gun 2 the one in hand at start, so the handler's shots below come from the second
        // rifle.
        ArchiveData.GetInstance().SetLocalData("MyGun", 2);
        var rig = new Rig(game, guns: 3, setup: g =>
        {
            // Magazines hold 5, 10 and 15 rounds, so the first number of each ammo text also tells
            // which gun is shown.
            g.InfinityAmmo = g.id == 1; g.SemiAuto = true; g.FireRate = 0.05f; g.ClipSize = g.id * 5; g.Clip = g.ClipSize;
        });
        game.Step();
        var (starter, second, third) = (rig.Guns[0], rig.Guns[1], rig.Guns[2]);
        Assert.Equal("10  / 102", BulletText.AmmoText(second));

        // Empty the magazine and the chamber, then reload: ten rounds leave the reserve.
        for (int i = 0; i < 11; i++) { rig.Handler.Shoot(); game.Run(0.1f); }
        // The wait covers the 1 s reload, the 0.6 s bolt and a 0.2 s margin.
        game.Run(GunRig.ReloadLength + GunRig.BoltLength + 0.2f);
        Assert.Equal(92, second.AmmoPack);

        rig.Handler.SwitchGun(2);
        game.Step();
        Assert.Equal("15  / 92", BulletText.AmmoText(third));
        rig.Handler.SwitchGun(0);
        game.Step();
        Assert.Equal("5  / \u221e", BulletText.AmmoText(starter));
        rig.Handler.SwitchGun(1);
        game.Step();
        Assert.Equal(92, second.AmmoPack);
        // The player's stock falls with each round fired, while AmmoPack falls by the rounds a
        // reload moves, so the two are checked separately and need not be equal.
        Assert.Equal(Player.CurrentUser.AllBullet, 102 - second.ShotsFired);
    }

    [Fact]
    public void A_short_reserve_fills_part_of_a_magazine_then_the_gun_runs_empty_and_clicks()
    {
        using var game = new MissionTestGame();
        var empty = new AudioClip("empty", new float[10]);
        var gun = new Rig(game, setup: g =>
        {
            g.InfinityAmmo = false; g.SemiAuto = true; g.FireRate = 0.05f; g.ClipSize = 5; g.SoundEmpty = empty;
        }).Guns[0];
        game.Step();
        // Set after the first step so that start-up cannot overwrite them.
        gun.AmmoPack = 3; gun.Clip = 0; gun.AmmoIn = 0;
        gun.Reload();
        // Three rounds in the magazine; the empty chamber then takes one with the bolt.
        game.Run(GunRig.ReloadLength + GunRig.BoltLength + 0.1f);
        // Three rounds go into a magazine of five and one moves on to the chamber, leaving 2 and 1
        // with nothing in reserve.
        Assert.Equal((2, 1, 0, GunStates.Ready), (gun.Clip, gun.AmmoIn, gun.AmmoPack, gun.gunState));

        // Six pulls for three rounds: the later ones find nothing to fire, so the count stops at 3
        // and the empty sound plays.
        for (int i = 0; i < 6; i++) { gun.Shoot(); game.Run(0.1f); }
        Assert.Equal(GunStates.Empty, gun.gunState);
        Assert.Equal(3, gun.ShotsFired);
        Assert.Contains(game.World.Audio.History, r => r.Clip == empty);
    }

    [Fact]
    public void Zoom_steps_go_in_then_back_out_and_the_slider_narrows_the_view()
    {
        using var game = new MissionTestGame();
        var gun = new Rig(game, setup: g => g.ZoomFOVLists = [40, 20, 10]).Guns[0];
        game.Step();

        var seen = new List<(bool, float)>();
        for (int i = 0; i < 3; i++) { gun.ZoomToggle(); seen.Add((gun.Zooming, gun.currentFOV)); }
        // The gun starts on the first step, 40, goes to 20 and 10, then wraps to 40, where Zooming
        // turns off.
        Assert.Equal([(true, 20f), (true, 10f), (false, 40f)], seen);

        gun.ZoomDelta(0.5f);
        // The slider turns zooming on by itself and can give a view angle that is not among the
        // listed steps.
        Assert.Equal((true, 46f), (gun.Zooming, gun.currentFOV));
    }

    [Fact]
    public void A_saved_gun_the_player_no_longer_owns_gives_the_last_owned_one()
    {
        using var game = new MissionTestGame();
        Player.CurrentUser.BuyGun(2);
        ArchiveData.GetInstance().SetLocalData("MyGun", 3);
        var rig = new Rig(game, guns: 4);
        game.Step();
        Assert.Equal(1, rig.Handler.GunIndex);
        Assert.Same(rig.Guns[1], rig.Handler.CurrentGun);
        // The fallback is saved too, as id 2 for index 1, so the next start no longer asks for gun
        // 3.
        Assert.Equal(2, game.Store.GetInt("MyGun", 0));

        // Four guns exist but two are owned, so the switch from index 1 lands on index 0 and not
        // on gun 3 or 4.
        rig.Handler.SwitchGun();
        Assert.Same(rig.Guns[0], rig.Handler.CurrentGun);
    }

    [Fact]
    public void A_failed_mission_puts_the_gun_away()
    {
        using var game = new MissionTestGame();
        var rig = new Rig(game);
        game.Step();
        // Time up comes first because it must leave the gun out; a failure puts it away, after
        // which the first case could not be checked.
        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { FinishType = GameFinishType.TimeUp });
        Assert.True(rig.Guns[0].Active);
        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { FinishType = GameFinishType.Failed });
        Assert.False(rig.Guns[0].Active);
    }
}
