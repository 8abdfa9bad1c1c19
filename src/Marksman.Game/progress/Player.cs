using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The player's profile: coins, level records, owned guns, the shared ammunition pool and the
/// consumables. Values live in the persistent store; coins and level records are also held here.
/// Every stored write asks for a cloud save first and flushes the store after.
/// </summary>
public sealed class Player : Component
{
    sealed class Slot
    {
        public Player? instance;
    }

    static Player? _instance
    {
        get => PerWorld<Slot>.Current.instance;
        set => PerWorld<Slot>.Current.instance = value;
    }

    public int Money;
    int _level1Max, _level2Max, _level3Max, _level4Max;

    public int currentLevelId = 1;
    public bool isLevelHighting;
    public bool isInNextLevel;
    public int currentLevel = -1;
    public int currentMapId = -1;
    public bool isGoNext;

    bool isDuplicate;

    public static Player CurrentUser
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            var found = world.FindObjectOfType<Player>(includeInactive: true);
            if (found != null && !found.isDuplicate) return _instance = found;
            var go = new GameObject("PlayerHandler", world);
            return go.AddComponent<Player>();
        }
        set => _instance = value;
    }

    static ArchiveData Archive => ArchiveData.GetInstance();

    protected override void OnCreate()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
        {
            isDuplicate = true;
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
        Init();
    }

    protected override void OnEnable()
    {
        GameEventBus.AddListener(Events.MONEYUSED, OnMoneyUsed);
        GameEventBus.AddListener(Events.GAMEFINISH, OnGameFinish);
    }

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.MONEYUSED, OnMoneyUsed);
        GameEventBus.RemoveListener(Events.GAMEFINISH, OnGameFinish);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>First-run defaults, the one-time fold of per-gun ammunition, then loading.</summary>
    public void Init()
    {
        var store = Archive.Store;
        if (!store.HasKey("money")) UseMoney(-500);
        if (!store.HasKey("Medikit")) Medikit = 2;
        if (!store.HasKey("Time")) Time = 1;
        if (!store.HasKey("AllBullet"))
        {
            // Guns used to keep their own ammunition; the first start without a pool folds it in.
            AllBullet = Gun2Ammo + Gun3Ammo + Gun4Ammo + Gun5Ammo + Gun6Ammo + Gun7Ammo + Gun8Ammo;
            Gun2Ammo = 0; Gun3Ammo = 0; Gun4Ammo = 0; Gun5Ammo = 0; Gun6Ammo = 0; Gun7Ammo = 0; Gun8Ammo = 0;
        }
        Money = Archive.GetPlayerMoney();
        Level1Max = store.GetInt("Level1", 0);
        Level2Max = store.GetInt("Level2", 0);
        Level3Max = store.GetInt("Level3", 0);
        Level4Max = store.GetInt("Level4", 0);
    }

    // ----- Stored values -----

    /// <summary>The one write path of stored values: cloud save of the values before it, write, flush.</summary>
    public void SetKeyIntValue(string key, int val)
    {
        GamePlayData.SaveCloudData();
        Archive.Store.SetInt(key, val);
        Archive.Store.Save();
    }

    int Get(string key) => Archive.Store.GetInt(key, 0);

    public int Gun2Active { get => Get("Gun2Active"); set => SetKeyIntValue("Gun2Active", value); }
    public int Gun3Active { get => Get("Gun3Active"); set => SetKeyIntValue("Gun3Active", value); }
    public int Gun4Active { get => Get("Gun4Active"); set => SetKeyIntValue("Gun4Active", value); }
    public int Gun5Active { get => Get("Gun5Active"); set => SetKeyIntValue("Gun5Active", value); }
    public int Gun6Active { get => Get("Gun6Active"); set => SetKeyIntValue("Gun6Active", value); }
    public int Gun7Active { get => Get("Gun7Active"); set => SetKeyIntValue("Gun7Active", value); }
    public int Gun8Active { get => Get("Gun8Active"); set => SetKeyIntValue("Gun8Active", value); }

    public int Gun2Ammo { get => Get("Gun2Ammo"); set => SetKeyIntValue("Gun2Ammo", value); }
    public int Gun3Ammo { get => Get("Gun3Ammo"); set => SetKeyIntValue("Gun3Ammo", value); }
    public int Gun4Ammo { get => Get("Gun4Ammo"); set => SetKeyIntValue("Gun4Ammo", value); }
    public int Gun5Ammo { get => Get("Gun5Ammo"); set => SetKeyIntValue("Gun5Ammo", value); }
    public int Gun6Ammo { get => Get("Gun6Ammo"); set => SetKeyIntValue("Gun6Ammo", value); }
    public int Gun7Ammo { get => Get("Gun7Ammo"); set => SetKeyIntValue("Gun7Ammo", value); }
    public int Gun8Ammo { get => Get("Gun8Ammo"); set => SetKeyIntValue("Gun8Ammo", value); }

    /// <summary>The ammunition pool shared by all guns.</summary>
    public int AllBullet { get => Get("AllBullet"); set => SetKeyIntValue("AllBullet", value); }
    public int Pass { get => Get("Pass"); set => SetKeyIntValue("Pass", value); }
    public int Medikit { get => Get("Medikit"); set => SetKeyIntValue("Medikit", value); }

    /// <summary>Time bonus items owned (the clock is <c>World.Time</c>).</summary>
    public new int Time { get => Get("Time"); set => SetKeyIntValue("Time", value); }

    public int BombCount { get => Get("Bomb"); set => SetKeyIntValue("Bomb", value); }

    // The level records only ever go up.
    public int Level1Max { get => _level1Max; set => Raise(ref _level1Max, "Level1", value); }
    public int Level2Max { get => _level2Max; set => Raise(ref _level2Max, "Level2", value); }
    public int Level3Max { get => _level3Max; set => Raise(ref _level3Max, "Level3", value); }
    public int Level4Max { get => _level4Max; set => Raise(ref _level4Max, "Level4", value); }

    void Raise(ref int field, string key, int value)
    {
        if (value <= field) return;
        field = value;
        SetKeyIntValue(key, value);
    }

    // ----- Money -----

    /// <summary>Takes coins (a negative amount adds them); no lower bound, callers check first.</summary>
    public void UseMoney(int moneyUse)
    {
        Money -= moneyUse;
        Archive.SetPlayerMoney(Money);
        // The version raise goes to disk with the coins: a crash between the two would leave the
        // new coins with the old version, and the next cloud merge could then undo them.
        GamePlayData.AddLocalDataVersion();
        Archive.Flush();
        GameEventBus.Dispatch(Events.MONEYCHANGED);
    }

    public bool IsMoneyEnough(int v) => Money >= v;

    // ----- Levels -----

    public void SetLevelRecord(int mapid, int level)
    {
        switch (mapid)
        {
            case 1: Level1Max = level; break;
            case 2: Level2Max = level; break;
            case 3: Level3Max = level; break;
            case 4: Level4Max = level; break;
        }
    }

    int RecordOf(int mapId) => mapId switch
    {
        1 => _level1Max,
        2 => _level2Max,
        3 => _level3Max,
        4 => _level4Max,
        _ => -1,
    };

    public bool IsLevelUnlocked(int mapId, int j) => mapId is >= 1 and <= 4 && RecordOf(mapId) + 1 >= j;

    public int GetLevel(int scene, int current) => Math.Min(current + 1, GameValue.GetMapLevelCount(scene));

    /// <summary>The level to play next on a map; the last level repeats once it is done.</summary>
    public int GetSceneCurrentLevel(int scene) => scene is >= 1 and <= 4 ? GetLevel(scene, RecordOf(scene)) : 0;

    // ----- Items -----

    public bool IsGunActived(int gunid) => gunid switch
    {
        1 => true,
        >= 2 and <= 8 => Get("Gun" + gunid + "Active") == 1,
        ItemIds.Medikit => Medikit > 0,
        ItemIds.TimeBonus => Time > 0,
        ItemIds.AdRemoval => Archive.GetIsCostMoney() == 1,
        _ => false,
    };

    public int GetMaterialCount(int id) => id switch
    {
        (>= 2 and <= 8) or ItemIds.Bullets => AllBullet,
        ItemIds.Medikit => Medikit,
        ItemIds.Bomb => BombCount,
        ItemIds.TimeBonus => Time,
        _ => 0,
    };

    /// <summary>Adds to an item's pool (negative spends it); no pool is left below 0.</summary>
    public void BuyGunAmmo(int gunid, int count)
    {
        switch (gunid)
        {
            case (>= 2 and <= 8) or ItemIds.Bullets: AllBullet += count; break;
            case ItemIds.Medikit: Medikit += count; break;
            case ItemIds.Bomb: BombCount += count; break;
            case ItemIds.TimeBonus: Time += count; break;
            default: return;
        }
        if (AllBullet < 0) AllBullet = 0;
        if (Medikit < 0) Medikit = 0;
        if (Time < 0) Time = 0;
        if (BombCount < 0) BombCount = 0;
    }

    public void BuyGun(int gunid)
    {
        if (gunid is < 2 or > 8) return;
        SetKeyIntValue("Gun" + gunid + "Active", 1);
        AllBullet += 50;
    }

    public void TryGun(int gunid)
    {
        if (gunid is < 2 or > 8) return;
        SetKeyIntValue("Gun" + gunid + "Active", 1);
        AllBullet += 10;
    }

    public bool HaveTime() => Time > 0;
    public bool HaveMedikit() => Medikit > 0;

    // These two are bookkeeping only: no cloud save and no flush.
    public void SetLastPlayerMapId(int id) => Archive.SetLocalData("MapIndex", id);
    public int GetLsetPlayerMapId() => Archive.GetLocalData("MapIndex", 0);
    public void SetLastPlayerLevelId(int id) => Archive.SetLocalData("LevelIndex", id);
    public int GetLsetPlayerLevelId() => Archive.GetLocalData("LevelIndex", 1);

    // ----- Events -----

    public void OnMoneyUsed(GameEvent e)
    {
        if (e.data == null) return;
        UseMoney(ConvertUtil.ToInt32(e.data, 0));
    }

    public void OnGameFinish(GameEvent e)
    {
        if (e.data is not GameRecords record) return;
        UseMoney(-(GameValue.moneyPerTimeLeft * record.TimeLeft));
        if (record.FinishType == GameFinishType.Completed) SetLevelRecord(record.MapId, record.Level);
    }
}
#pragma warning restore IDE1006
