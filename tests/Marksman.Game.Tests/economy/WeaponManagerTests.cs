/*
 * Checks the weapon list that WeaponManager builds from the game data file and the player's
 * changes laid over it. GameWith puts a file and a store into a new world, and the first use of
 * WeaponManager.Instance loads them. Ownership and equipping are saved in the store under the
 * weapon key plus the field name, such as "wb_Owend". A test that needs a restart therefore opens
 * a second world on the same store.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Economy;

/// <summary>The weapon records of the game data file: loading, saved fields, equipping and buying.</summary>
public class WeaponManagerTests
{
    /// <summary>Two weapons, the second one for sale, each with one component of two levels.</summary>
    const string ShopFile = """
        {
          "Weapon": {
            "wa": { "Owend": true, "Equped": true, "Id": 1, "Cost": 0, "Name": "Alpha", "WeaponComponents": ["wa_c"] },
            "wb": { "Owend": false, "Equped": false, "Id": 2, "Cost": 299.6, "Name": "Bravo", "WeaponComponents": ["wb_c"] }
          },
          "WeaponComponent": {
            "wa_c": { "CanUpgrade": true, "Id": 7, "ComponentName": "Muzzle", "WeaponAttrs": ["wa_l0", "wa_l1"] },
            "wb_c": { "CanUpgrade": true, "Id": 7, "ComponentName": "Muzzle", "WeaponAttrs": ["wb_l0", "wb_l1"] }
          },
          "WeaponAttribute": {
            "wa_l0": { "Bought": true, "Power": 10, "Stab": 1, "Clip": 0, "Ammo": 0, "Infra": 0, "Price": 0 },
            "wa_l1": { "Bought": false, "Power": 5, "Stab": 2, "Clip": 0, "Ammo": 0, "Infra": 0, "Price": 100 },
            "wb_l0": { "Bought": false, "Power": 1, "Stab": 0, "Clip": 0, "Ammo": 0, "Infra": 0, "Price": 0 },
            "wb_l1": { "Bought": false, "Power": 2, "Stab": 0, "Clip": 0, "Ammo": 0, "Infra": 0, "Price": 0 }
          }
        }
        """;

    /// <summary>
    /// A null file adds no resource, so the manager reads the shipped data. Pass a store to keep
    /// saved fields from one world to the next.
    /// </summary>
    static TestGame GameWith(string? file, KeyValueStore? store = null)
    {
        var game = new TestGame(store);
        if (file != null) game.World.Resources.Add(WeaponManager.GameDataPath, file);
        return game;
    }

    [Fact]
    public void The_shipped_file_holds_weapon_w1_with_its_five_components_and_their_levels()
    {
        using var game = GameWith(null);
        var manager = WeaponManager.Instance;

        var w1 = Assert.Single(manager.lstWeapons);
        Assert.Equal("w1", w1.Key);
        Assert.Same(w1, manager.currentWeapon);
        Assert.Equal(["w1_mz", "w1_st", "w1_cp", "w1_sg", "w1_ifa"], w1.WeaponComponents.Select(c => c.Key));
        Assert.Equal(
            ["w1_mz_lv0", "w1_mz_lv1", "w1_mz_lv2", "w1_st_lv0", "w1_st_lv1", "w1_st_lv2", "w1_cp_lv0", "w1_cp_lv1",
             "w1_cp_lv2", "w1_sg_lv0", "w1_sg_lv1", "w1_sg_lv2", "w1_ifa_lv0"],
            w1.WeaponComponents.SelectMany(c => c.WeaponAttrs).Select(l => l.Key));
        // The manager lives on an object of its own that belongs to no scene.
        Assert.Equal("WeaponManagerContainer", manager.Name);
        Assert.Null(manager.GameObject.Scene);
    }

    [Fact]
    public void Attribute_sums_count_every_level_or_only_the_bought_ones()
    {
        using var game = GameWith(ShopFile);
        var alpha = new Weapon(WeaponManager.Instance.lstWeapons[0]);

        // Power adds up every level, 10 + 5 = 15, while MaxPower adds only the bought ones, which
        // leaves 10. Stab counts like Power: 1 + 2 = 3.
        Assert.Equal(15, alpha.Power);
        Assert.Equal(10, alpha.MaxPower);
        Assert.Equal(3, alpha.Stab);
        // A weapon without components sums to 0.
        Assert.Equal(0, new Weapon(new WeaponData()).Power);
        // The argument is the component's Id. Level wa_l0 is bought, so wa_l1 is the one on offer;
        // no component has Id 99, so the answer is null.
        Assert.Equal("wa_l1", alpha.GetComponentNextAttr(7)?.Key);
        Assert.Null(alpha.GetComponentNextAttr(99));
        // The walk keeps the last unbought level, not the first.
        Assert.Equal("wb_l1", new Weapon(WeaponManager.Instance.lstWeapons[1]).GetComponentNextAttr(7)?.Key);
    }

    [Fact]
    public void Buying_charges_the_rounded_cost_once_and_the_ownership_is_read_back_after_a_restart()
    {
        var store = KeyValueStore.InMemory();
        using (var game = GameWith(ShopFile, store))
        {
            var manager = WeaponManager.Instance;
            var player = Player.CurrentUser;
            // Leaves the player with 299. The cost of 299.6 is rounded to 300, so the purchase is
            // refused by one coin.
            player.UseMoney(player.Money - 299);
            Assert.False(manager.BuyWeapon(2));

            // A negative amount adds money, which makes it exactly 300.
            player.UseMoney(-1);
            Assert.True(manager.BuyWeapon(2));
            Assert.Equal(0, player.Money);
            Assert.Equal(1, store.GetInt("wb_Owend"));

            // With 1000 in hand, a charge for an owned weapon would show. Weapon 2 was just bought
            // and weapon 1 is owned in the file, so both calls return true and take nothing.
            player.UseMoney(-1000);
            Assert.True(manager.BuyWeapon(2));
            Assert.True(manager.BuyWeapon(1));
            Assert.Equal(1000, player.Money);
            // No weapon has Id 3, and that gives false whatever money there is.
            Assert.False(manager.BuyWeapon(3));
        }
        // The file still says that wb is not owned, so a true value can come only from the store
        // kept across the two worlds.
        using (GameWith(ShopFile, store))
        {
            Assert.True(WeaponManager.Instance.lstWeapons[1].Owend);
        }
    }

    [Fact]
    public void Equipping_saves_only_changed_fields_and_an_unknown_id_unequips_all()
    {
        using var game = GameWith(ShopFile);
        var manager = WeaponManager.Instance;

        // Alpha goes from equipped to not and Bravo the other way, so both fields are written. The
        // default of -1 tells a saved 0 from a key that was never written.
        manager.EqWeaon(2);
        Assert.Equal("wb", manager.currentWeapon?.Key);
        Assert.Equal(0, game.Store.GetInt("wa_Equped", -1));
        Assert.Equal(1, game.Store.GetInt("wb_Equped", -1));
        // Ownership did not change, so no key was made for it.
        Assert.False(game.Store.HasKey("wa_Owend"));

        // No weapon matches 42, so every flag is cleared, yet currentWeapon stays on Bravo. Its
        // being set does not prove that the weapon is equipped.
        manager.EqWeaon(42);
        Assert.All(manager.lstWeapons, w => Assert.False(w.Equped));
        Assert.Equal("wb", manager.currentWeapon?.Key);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_list()
    {
        using var game = GameWith(ShopFile);
        var first = WeaponManager.Instance;
        var second = new GameObject("Another", game.World).AddComponent<WeaponManager>();
        // The second manager is checked after a frame, when its removal has taken effect.
        game.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, WeaponManager.Instance);
        Assert.Equal(2, first.lstWeapons.Count);
    }

    [Fact]
    public void A_missing_or_damaged_file_keeps_the_old_list()
    {
        using var game = GameWith(ShopFile);
        var manager = WeaponManager.Instance;
        using var log = Log.Capture();

        // Replaces the text under the same path, and InitWeaponData reads it again. The parse
        // failure is logged at debug level and the two loaded weapons stay.
        game.World.Resources.Add(WeaponManager.GameDataPath, "{ not json");
        manager.InitWeaponData();

        Assert.Contains("Get Weapon keys failed!!", log.Lines(LogLevel.Debug));
        Assert.Equal(2, manager.lstWeapons.Count);
    }
}
