using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // record field names as the cloud copy knows them
/// <summary>
/// The cloud copy of the player's progress: the version counter and the one-line record built from
/// the store. Uploads wait for the first download of the run; before it, a save neither raises
/// the version nor sends anything.
/// </summary>
public static class GamePlayData
{
    /// <summary>The backend's user-data key of the record.</summary>
    public const string userDataKey = "Dezeza Rave";

    public static readonly int mapCount = 3;
    public static readonly int gunCount = 7;

    public const string savedDataVersion = "SavedDataVersion";
    public const string mapLevel = "mapLevelEach";
    public const string money = "Money";
    public const string bulletNumTotal = "bulletNumTotal";
    public const string gunIsOwnedTotal = "gunIsOwnedTotal";
    public const string bloodHelpBagNum = "bloodHelpBagNum";
    public const string timeAddPropNum = "timeAddPropNum";
    public const string killNum = "KillNum";
    public const string headshotNum = "HeadshotNum";
    public const string headIndex = "HeadIndex";
    public const string isNoAdsO = "isNoAds";
    public const string watchVideoNum = "watchVideoNum";

    const string template =
        "\"SavedDataVersion\":{0},\"mapLevelEach\":\"{1}\",\"Money\":{2},\"bulletNumTotal\":{3},\"gunIsOwnedTotal\":\"{4}\",\"bloodHelpBagNum\":{5},\"timeAddPropNum\":{6},\"KillNum\":{7},\"HeadshotNum\":{8},\"HeadIndex\":{9},\"isNoAds\":{10},\"watchVideoNum\":{11}";

    public static void AddLocalDataVersion()
    {
        var archive = ArchiveData.GetInstance();
        archive.SetLocalSavedVersion(archive.GetLocalSavedVersion() + 1);
    }

    public static void SaveCloudData()
    {
        var archive = ArchiveData.GetInstance();
        var client = GamePlatform.Current.CloudSave;
        bool online = client != null && client.HasDownloadedSavedData;

        int v = archive.GetLocalSavedVersion();
        if (online)
        {
            v++;
            archive.SetLocalSavedVersion(v);
        }
        var record = BuildRecord(v > 1 ? v : 1);
        if (online) client!.UpdateUserData(userDataKey, record);
        else Log.Debug("Cloud save not uploaded: the saved data has not been downloaded in this run.");
    }

    /// <summary>The record of the stored progress, written with the given version.</summary>
    public static string BuildRecord(int version)
    {
        var store = ArchiveData.GetInstance().Store;
        var levels = new string[mapCount];
        for (int i = 0; i < mapCount; i++) levels[i] = Num(store.GetInt("Level" + (i + 1), 1));
        var guns = new string[gunCount];
        for (int i = 0; i < gunCount; i++) guns[i] = Num(store.GetInt("Gun" + (i + 2) + "Active", 0));

        var body = string.Format(CultureInfo.InvariantCulture, template,
            Num(version),
            string.Join(",", levels),
            Num(store.GetInt("money", 0)),
            Num(store.GetInt("AllBullet", 1)),
            string.Join(",", guns),
            Num(store.GetInt("Medikit", 2)),
            Num(store.GetInt("Time", 2)),
            Num(store.GetInt("KillNum", 0)),
            Num(store.GetInt("HeadshotNum", 0)),
            Num(store.GetInt("SelfHeadIndex", -1)),
            Num(store.GetInt("IsCostMoney", 0)),
            Num(store.GetInt("WatchVideoNum", 0)));
        return "{" + body + "}";
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
#pragma warning restore IDE1006
