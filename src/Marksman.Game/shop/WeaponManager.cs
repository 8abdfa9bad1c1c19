using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The weapon records of the game data file, loaded once per process: equip one, buy one for
/// coins. No screen or mission rule reads this model; the shops work from their catalogue entries.
/// </summary>
public sealed class WeaponManager : Component
{
    sealed class Slot
    {
        public WeaponManager? instance;
    }

    /// <summary>Resource path of the game data file.</summary>
    public const string GameDataPath = "gamedata/GameData";

    /// <summary>Coins asked for a weapon whose cost cannot be read, so it cannot be bought by mistake.</summary>
    const int UnreadableCost = 1000000;

    public List<WeaponData> lstWeapons = [];
    public WeaponData? currentWeapon;

    GameDataReader? reader;
    bool isDuplicate;

    static WeaponManager? Registered
    {
        get => PerWorld<Slot>.Current.instance is { IsDestroyed: false } m ? m : null;
        set => PerWorld<Slot>.Current.instance = value;
    }

    public static WeaponManager Instance
    {
        get
        {
            if (Registered is { } m) return m;
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            var found = world.FindObjectsOfType<WeaponManager>(includeInactive: true).Find(w => !w.isDuplicate && !w.IsDestroyed);
            if (found != null) return found;
            return new GameObject("WeaponManagerContainer", world).AddComponent<WeaponManager>();
        }
    }

    protected override void OnCreate()
    {
        if (Registered is { } other && other != this)
        {
            isDuplicate = true;
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }
        Registered = this;
        World.DontDestroyOnLoad(GameObject);
        InitWeaponData();
    }

    protected override void OnDestroy()
    {
        if (PerWorld<Slot>.Of(World).instance == this) PerWorld<Slot>.Of(World).instance = null;
    }

    /// <summary>(Re)loads the weapon records from the game data file; a failed read keeps the old list.</summary>
    public void InitWeaponData()
    {
        reader ??= GameDataReader.ForWorld(World);
        reader.Init(GameDataPath);
        if (!reader.TryGetKeys(WeaponData.Schema, out var keys))
        {
            Log.Debug("Get Weapon keys failed!!");
            return;
        }
        lstWeapons.Clear();
        foreach (var key in keys)
        {
            var weapon = WeaponData.Load(reader, key);
            if (weapon == null) continue;
            lstWeapons.Add(weapon);
            if (weapon.Equped) currentWeapon = weapon;
        }
    }

    /// <summary>Equips the weapon with this id and unequips every other; an unknown id unequips all and keeps the current one.</summary>
    public void EqWeaon(int id)
    {
        foreach (var weapon in lstWeapons)
        {
            if (weapon.Id == id)
            {
                weapon.Equped = true;
                currentWeapon = weapon;
            }
            else
            {
                weapon.Equped = false;
            }
        }
    }

    /// <summary>Buys the first weapon with this id for its cost in coins; an owned one is true at no charge.</summary>
    public bool BuyWeapon(int id)
    {
        var weapon = lstWeapons.Find(w => w.Id == id);
        if (weapon == null) return false;
        if (weapon.Owend) return true;
        int cost = WholeCoins(weapon.Cost);
        var player = Player.CurrentUser;
        if (!player.IsMoneyEnough(cost)) return false;
        player.UseMoney(cost);
        weapon.Owend = true;
        return true;
    }

    // A fractional cost would not parse as whole coins and come out as 0 (free); round it instead.
    static int WholeCoins(float cost) =>
        float.IsFinite(cost) && Math.Abs(cost) <= int.MaxValue / 2
            ? ConvertUtil.ToInt32((int)MathF.Round(cost, MidpointRounding.AwayFromZero), UnreadableCost)
            : UnreadableCost;

    /// <summary>Adding two levels gives no record; the data model never combines levels.</summary>
    public WeaponAttributeData? AttributeAdd(WeaponAttributeData a, WeaponAttributeData b) => null;
}
#pragma warning restore IDE1006
