using System.Globalization;
using System.Text.Json;
using Marksman.Backend.Client;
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

    // What a record may hold: anything outside is refused like a field that does not parse, so a
    // damaged or hostile copy cannot hand out a fortune, unknown guns or impossible levels.
    const int MostCoins = 1_000_000_000;
    const int MostItems = 1_000_000;
    const int MostCount = 100_000_000;

    /// <summary>
    /// The merge after the player's user data came down: the local record wins when it is newer
    /// (and is uploaded), otherwise the cloud copy is applied field by field. A field that is
    /// missing, does not parse or is out of range stops the merge there with one log line; what
    /// was applied before it stays.
    /// </summary>
    public static void DealPlayFabSavedData(GetUserDataResult? resultData)
    {
        var archive = ArchiveData.GetInstance();
        int local = archive.GetLocalSavedVersion();
        if (resultData?.Data == null || !resultData.Data.TryGetValue(userDataKey, out var entry) || entry == null)
        {
            SaveCloudData();
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(entry.Value ?? "", new JsonDocumentOptions { MaxDepth = 8 });
            var record = doc.RootElement;
            if (record.ValueKind != JsonValueKind.Object) throw new CloudRecordException("the record is not a JSON object");
            int cloud = Field(record, savedDataVersion, 0, int.MaxValue);
            if (cloud < local) SaveCloudData();
            else Apply(record, cloud);
            if (PlayFabManager.instance is { } manager) manager.playfabDataSavedVersion = cloud;
        }
        catch (Exception e) when (e is JsonException or CloudRecordException)
        {
            Log.Error($"Cloud save not applied past this point: {e.Message}");
        }
        finally
        {
            archive.Flush();
        }
    }

    static void Apply(JsonElement record, int cloud)
    {
        var archive = ArchiveData.GetInstance();
        var store = archive.Store;
        var player = Player.CurrentUser;

        int coins = Field(record, money, 0, MostCoins);
        store.SetInt("money", coins);
        player.Money = coins;

        var levels = Text(record, mapLevel).Split(',');
        // Only the maps the record carries: a longer list must not reach the fourth map's record.
        for (int i = 0; i < levels.Length && i < mapCount; i++)
        {
            bool parsed = int.TryParse(levels[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n);
            if (parsed && (n < 0 || n > GameValue.GetMapLevelCount(i + 1)))
                throw new CloudRecordException($"\"{mapLevel}\" holds {n} for map {i + 1}, outside 0..{GameValue.GetMapLevelCount(i + 1)}");
            store.SetInt("Level" + (i + 1).ToString(CultureInfo.InvariantCulture), parsed ? n : 1);
            int offered = parsed ? n : 0;
            if (i == 0) player.Level1Max = offered;
            else if (i == 1) player.Level2Max = offered;
            else player.Level3Max = offered;
        }

        int gun = 2;
        foreach (var part in Text(record, gunIsOwnedTotal).Split(','))
        {
            if (gun > 1 + gunCount) break;
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int owned)) continue;
            if (owned is not (0 or 1)) throw new CloudRecordException($"\"{gunIsOwnedTotal}\" holds {owned} for gun {gun}, not 0 or 1");
            store.SetInt("Gun" + gun.ToString(CultureInfo.InvariantCulture) + "Active", owned);
            gun++;
        }

        store.SetInt("AllBullet", Field(record, bulletNumTotal, 0, MostItems));
        store.SetInt("Medikit", Field(record, bloodHelpBagNum, 0, MostItems));
        store.SetInt("Time", Field(record, timeAddPropNum, 0, MostItems));

        archive.SetSelfHeadSpriteIndex(Field(record, headIndex, -1, MostItems));
        archive.SetHeadshotNum(Field(record, headshotNum, 0, MostCount));
        archive.SetKillNum(Field(record, killNum, 0, MostCount));
        archive.SetIsCostMoney(Field(record, isNoAdsO, 0, 1));
        archive.SetWatchVideoNum(Field(record, watchVideoNum, 0, MostCount));
        archive.SetLocalSavedVersion(cloud);

        var bus = EventDispatcher.GetInstance().GetEventManagerInstance;
        bus.TriggerEvent(EventStringEnum.OnSelfInfoChanged);
        bus.TriggerEvent(EventStringEnum.OnMapLevelChanged);
        bus.TriggerEvent(EventStringEnum.OnMoneyNumChanged, 0);
    }

    /// <summary>A field's value as text: a string's content, a number's digits.</summary>
    static string Text(JsonElement record, string name)
    {
        if (!record.TryGetProperty(name, out var value)) throw new CloudRecordException($"the field \"{name}\" is missing");
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            _ => throw new CloudRecordException($"the field \"{name}\" is not a number or a text"),
        };
    }

    static int Field(JsonElement record, string name, int least, int most)
    {
        var text = Text(record, name);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CloudRecordException($"the field \"{name}\" holds '{Clip(text)}', not a whole number");
        if (n < least || n > most) throw new CloudRecordException($"the field \"{name}\" holds {n}, outside {least}..{most}");
        return n;
    }

    static string Clip(string text) => text.Length <= 24 ? text : text[..24] + "…";
}

/// <summary>A cloud record that cannot be applied further.</summary>
public sealed class CloudRecordException(string message) : Exception(message);
#pragma warning restore IDE1006
