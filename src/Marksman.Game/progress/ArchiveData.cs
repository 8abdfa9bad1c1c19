/*
 * Maps the game's named values onto integer, float and string keys of the current world's
 * key-value store. Callers go through GetInstance, which creates one accessor per world on first
 * use; the store is looked up again on each call, so the host must have opened it before the first
 * read or write. Player and GamePlayData also use some of these keys directly through Store, so a
 * key's spelling, type and meaning must stay the same in all three. Setters check no ranges, and
 * changes wait for Flush or another save of the store.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// Named access to the persistent store: every get reads it and every set writes it at once,
/// nothing is cached. Booleans are stored as 1 and 0 and read as true only for 1. None of these
/// setters flushes; the profile's writes do.
/// </summary>
public sealed class ArchiveData
{
    /// <summary>
    /// Being private and nested, this type gives PerWorld a slot distinct from the one Player
    /// declares under the same name.
    /// </summary>
    sealed class Slot
    {
        public ArchiveData? instance;
    }

    static ArchiveData? instance
    {
        get => PerWorld<Slot>.Current.instance;
        set => PerWorld<Slot>.Current.instance = value;
    }

    readonly World world;

    ArchiveData(World world) => this.world = world;

    /// <summary>
    /// The world is captured only when the slot is empty. No store is needed yet: without one this
    /// call still succeeds, and the first read or write throws.
    /// </summary>
    public static ArchiveData GetInstance() =>
        instance ??= new ArchiveData(World.Current ?? throw new InvalidOperationException("No world is current."));

    /// <summary>The store of the running world; the host opens it before the first scene.</summary>
    public KeyValueStore Store => world.Store ?? throw new InvalidOperationException(
        "No persistent store is open for this game; the host opens one before the first scene.");

    // ----- Profile and statistics -----

    public int GetPlayerMoney() => Store.GetInt("money", 0);
    /// <summary>
    /// Player.Money holds its own copy of the coins, which this does not update; Player.UseMoney
    /// changes both and raises the saved version.
    /// </summary>
    public void SetPlayerMoney(int num) => Store.SetInt("money", num);

    /// <summary>
    /// Decides the cloud merge: with 5 here, a cloud record at 4 is answered by an upload, while
    /// one at 5 or 6 is applied. An unset version counts as 0.
    /// </summary>
    public int GetLocalSavedVersion() => Store.GetInt("SavedDataVersion", 0);
    public void SetLocalSavedVersion(int num) => Store.SetInt("SavedDataVersion", num);

    public int GetHeadshotNum() => Store.GetInt("HeadshotNum", 0);
    public void SetHeadshotNum(int num) => Store.SetInt("HeadshotNum", num);

    public int GetKillNum() => Store.GetInt("KillNum", 0);
    public void SetKillNum(int num) => Store.SetInt("KillNum", num);

    public string GetSelfName() => Store.GetString("SelfName", "");
    public void SetSelfName(string name) => Store.SetString("SelfName", name);

    /// <summary>
    /// Unset reads as -1, the same default BuildRecord sends and the lowest value the merge
    /// accepts.
    /// </summary>
    public int GetSelfHeadSpriteIndex() => Store.GetInt("SelfHeadIndex", -1);
    public void SetSelfHeadSpriteIndex(int headIndex) => Store.SetInt("SelfHeadIndex", headIndex);

    public string GetSelfCountryCode() => Store.GetString("SelfCountryCode", "");
    public void SetSelfCountryCode(string countryCode) => Store.SetString("SelfCountryCode", countryCode);

    /// <summary>
    /// Player.IsGunActived takes 1 as ad removal owned, and the merge refuses anything but 0 or 1.
    /// </summary>
    public int GetIsCostMoney() => Store.GetInt("IsCostMoney", 0);
    public void SetIsCostMoney(int isCostmoney) => Store.SetInt("IsCostMoney", isCostmoney);

    public int GetWatchVideoNum() => Store.GetInt("WatchVideoNum", 0);
    public void SetWatchVideoNum(int num) => Store.SetInt("WatchVideoNum", num);

    public int GetIsNeedDownLoadLeaderboard() => Store.GetInt("IsNeedDownLoadLeaderboard", 0);
    public void SetIsNeedDownLoadLeaderboard(int num) => Store.SetInt("IsNeedDownLoadLeaderboard", num);

    // ----- Settings -----

    public bool GetMusicIsOn() => Store.GetInt("IsMusicOn", 1) == 1;
    public void SetMusicIsOn(bool isOn) => Store.SetInt("IsMusicOn", isOn ? 1 : 0);

    /// <summary>
    /// An unset key counts as on; a stored value such as 2 reads as off.
    /// </summary>
    public bool GetSoundIsOn() => Store.GetInt("IsSoundOn", 1) == 1;
    public void SetSoundIsOn(bool isOn) => Store.SetInt("IsSoundOn", isOn ? 1 : 0);

    public int GetIsRateUsFiveStars() => Store.GetInt("isRated", 0);
    public void SetIsRateUsFiveStars(int isRated) => Store.SetInt("isRated", isRated);

    public int GetLastShowFacebookAdsTime() => Store.GetInt("LastShowFacebookAdsTime", 0);
    public void SetLastShowFacebookAdsTime(int setTime) => Store.SetInt("LastShowFacebookAdsTime", setTime);

    public int GetIsUnLockedNum(string mapName) => Store.GetInt("IsCostMapss_" + mapName, 0);
    public void SetIsUnLockedNum(string mapName, int num) => Store.SetInt("IsCostMapss_" + mapName, num);

    /// <summary>
    /// The name is the whole key, without a prefix, so "Level1" reaches the same record Player
    /// keeps. Unset gives 1 here, whereas Player.Init starts from 0.
    /// </summary>
    public int GetMapLevel(string MapName) => Store.GetInt(MapName, 1);
    public void SetMapLevel(string MapName, int MapIndex) => Store.SetInt(MapName, MapIndex);

    // ----- Generic -----

    public void SetLocalData(string key, int value) => Store.SetInt(key, value);
    public int GetLocalData(string key) => Store.GetInt(key, 0);
    public int GetLocalData(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>
    /// The argument's static type picks the overload: 1 is stored as an integer, 1f as a float.
    /// Read it back with a default of the same type.
    /// </summary>
    public void SetLocalArchiveData(string key, int value) => Store.SetInt(key, value);
    public void SetLocalArchiveData(string key, float value) => Store.SetFloat(key, value);
    public void SetLocalArchiveData(string key, string value) => Store.SetString(key, value);

    public int GetLocalArchiveData(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public float GetLocalArchiveData(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public string GetLocalArchiveData(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public bool HasKey(string key) => Store.HasKey(key);

    /// <summary>
    /// Takes any store key, despite the parameter's name.
    /// </summary>
    public void DeletePrefsValue(string userName) => Store.DeleteKey(userName);

    /// <summary>Saves the pending changes; a store that cannot take them now is logged and tried again later.</summary>
    public void Flush() => Store.Save();
}
#pragma warning restore IDE1006
