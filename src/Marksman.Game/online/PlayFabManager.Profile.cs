using System.Globalization;
using System.Text.Json;
using Marksman.Backend.Client;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The player's own data on the backend: the cloud save record, display name, head picture and
/// country, other players' user data, and purchase receipts. Uploads of one key coalesce: at most
/// one is in flight, the newest value waits behind it, and a failed one is sent again later.
/// </summary>
public sealed partial class PlayFabManager
{
    public const string HeadSpriteIndexKey = "HeadSpriteIndex";

    public string sniperPlayerData = GamePlayData.userDataKey;
    public bool isFirstDownDownData;
    public string selfDisPlayName = "";
    public int _headIconIndex = -1;
    public string purchaseOrderId = "orderId";

    /// <summary>The version of the cloud record as last downloaded.</summary>
    public int playfabDataSavedVersion;

    readonly Dictionary<string, string> waitingUploads = [];
    readonly HashSet<string> uploading = [];
    double uploadRetrySeconds;
    bool uploadRetryQueued;

    public bool HasDownloadedSavedData => isFirstDownDownData;

    /// <summary>Uploads not yet acknowledged: in flight or waiting.</summary>
    public int UploadsOutstanding => waitingUploads.Count + uploading.Count;

    /// <summary>Uploads sent and not answered yet.</summary>
    public int UploadsInFlight => uploading.Count;

    public void UpdateUserData(string key, string value) => UpdateUserTitleData_Client(key, value);

    /// <summary>
    /// At exit: the record as it stands (coins change without a cloud save of their own) and every
    /// upload still waiting, sent now.
    /// </summary>
    public void SaveBeforeQuit()
    {
        if (!isFirstDownDownData) return;
        GamePlayData.SaveCloudData();
        ResendWaitingUploads();
    }

    // ----- User data -----

    public void ClientGetUserTitleData(string playFabId, Action<bool, GetUserDataResult?> callBack)
    {
        if (Backend == null) return;
        var request = new GetUserDataRequest { PlayFabId = playFabId };
        Call((c, ct) => c.GetUserDataAsync(request, ct), r =>
        {
            if (r.Success)
            {
                callBack(true, r.Data);
                return;
            }
            Log.Error("Got error getting Regular Publisher Data:");
            callBack(false, null);
            PlayFabFailedCalllBack(r.Error!);
        });
    }

    public void GetSelfPlubishData() =>
        ClientGetUserTitleData(GetSelfPlayFabId(), (ok, result) =>
        {
            if (!ok || result == null) return;
            isFirstDownDownData = true;
            GamePlayData.DealPlayFabSavedData(result);
        });

    public void UpdateUserTitleData_Client(string key, string value)
    {
        if (Backend is not { IsLoggedIn: true } || !IsLoginedPlayFab) return;
        waitingUploads[key] = value;
        SendUpload(key);
    }

    void SendUpload(string key)
    {
        if (uploading.Contains(key) || !waitingUploads.Remove(key, out var value)) return;
        uploading.Add(key);
        var request = new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [key] = value },
            Permission = UserDataPermission.Public,
        };
        Call((c, ct) => c.UpdateUserDataAsync(request, ct), r =>
        {
            uploading.Remove(key);
            if (r.Success)
            {
                uploadRetrySeconds = 0;
                Log.Debug($"User data \"{key}\" stored");
                if (key == sniperPlayerData && RecordVersion(value) is { } stored) playfabDataSavedVersion = stored;
                SendUpload(key);
                return;
            }
            Log.Error("Error setting Regular User Publisher Data");
            PlayFabFailedCalllBack(r.Error!);
            if (!IsWorthRetrying(r.Error!)) return;
            // A newer value that came in meanwhile replaces this one; otherwise this one goes again.
            waitingUploads.TryAdd(key, value);
            RetryUploadsLater(r.Error!);
        });
    }

    void RetryUploadsLater(BackendError error)
    {
        if (uploadRetryQueued) return;
        uploadRetryQueued = true;
        uploadRetrySeconds = uploadRetrySeconds <= 0 ? Options.RetryFirstSeconds : Math.Min(uploadRetrySeconds * 2, Options.RetryMostSeconds);
        StartTask(After(Math.Max(uploadRetrySeconds, error.RetryAfterSeconds ?? 0), () =>
        {
            uploadRetryQueued = false;
            ResendWaitingUploads();
        }));
    }

    void ResendWaitingUploads()
    {
        foreach (var key in waitingUploads.Keys.ToList()) SendUpload(key);
    }

    /// <summary>No answer, a busy server or its own fault; a refusal of the value itself would only be refused again.</summary>
    static bool IsWorthRetrying(BackendError e) =>
        e.HttpCode == 0 || e.HttpCode == 429 || e.HttpCode >= 500 || e.Error is BackendError.ConnectionError or BackendError.Timeout or SessionExpired;

    static int? RecordVersion(string record)
    {
        try
        {
            using var doc = JsonDocument.Parse(record);
            return doc.RootElement.TryGetProperty(GamePlayData.savedDataVersion, out var v) && v.TryGetInt32(out int n) ? n : null;
        }
        catch (JsonException) { return null; }
    }

    // ----- Profile -----

    public void GetPlayerProfileInfo(string playFabId, Action<bool, GetPlayerProfileResult?>? callBack)
    {
        var request = new GetPlayerProfileRequest
        {
            PlayFabId = playFabId,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
        };
        Call((c, ct) => c.GetPlayerProfileAsync(request, ct), r =>
        {
            if (r.Success)
            {
                callBack?.Invoke(true, r.Data);
                GetPlayerProfileResult(r.Data!);
                return;
            }
            callBack?.Invoke(false, null);
            PlayFabFailedCalllBack(r.Error!);
        });
    }

    public void GetPlayerProfileResult(GetPlayerProfileResult result)
    {
        var profile = result.PlayerProfile;
        if (profile == null || profile.PlayerId != GetSelfPlayFabId()) return;
        if (profile.Locations is { Count: > 0 } places && places[0]?.CountryCode is { Length: > 0 } code)
        {
            Archive.SetSelfCountryCode(code);
            Bus.TriggerEvent(EventStringEnum.OnSelfInfoChanged);
        }
        if (profile.DisplayName is { Length: >= 4 } name && name != profile.PlayerId)
        {
            selfDisPlayName = name;
            SetSelfName(name);
            return;
        }
        UpdateDisplayName(GeneratedName(), true);
        GetHeadIconIndex(true);
    }

    // Not the game's seeded random numbers: every player of one seed would get the same name.
    static string GeneratedName() => "Player" + Random.Shared.Next(1000, 10000).ToString(CultureInfo.InvariantCulture);

    /// <summary>Tries of a generated name that another player already has.</summary>
    public const int GeneratedNameTries = 3;
    int generatedNameRefusals;

    public string GetSelfDisPlayName()
    {
        if (selfDisPlayName.Length == 0) selfDisPlayName = Archive.GetSelfName();
        return selfDisPlayName;
    }

    public void SetSelfName(string name)
    {
        selfDisPlayName = name;
        Archive.SetSelfName(name);
        Bus.TriggerEvent(EventStringEnum.OnSelfInfoChanged);
    }

    /// <summary>Empty becomes "Guest", one or two characters get three spaces, more than 24 are cut.</summary>
    public static string DisplayNameFor(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "Guest";
        if (name.Length <= 2) return name + "   ";
        return name.Length > 24 ? name[..24] : name;
    }

    public void UpdateDisplayName(string name, bool isMust)
    {
        if (name == selfDisPlayName && !isMust) return;
        var result = DisplayNameFor(name);
        SetSelfName(result);
        if (!IsLoginedPlayFab) return;
        var request = new UpdateUserTitleDisplayNameRequest { DisplayName = result };
        Call((c, ct) => c.UpdateUserTitleDisplayNameAsync(request, ct), r =>
        {
            if (!r.Success)
            {
                PlayFabFailedCalllBack(r.Error!);
                // The player hears why the name did not take; it stays on this device as the rules say.
                if (r.Error!.Error == "NameNotAvailable")
                {
                    // A generated name is the game's choice: another number is tried, a few times.
                    if (isMust && ++generatedNameRefusals < GeneratedNameTries) UpdateDisplayName(GeneratedName(), true);
                    else TipsViewController.Instance?.ShowTips(Localization.Get("NameTaken"), 2.5f);
                }
                return;
            }
            var stored = r.Data!.DisplayName ?? result;
            selfDisPlayName = stored;
            SetSelfName(stored);
        });
    }

    /// <summary>Head pictures the game has.</summary>
    int HeadPictureCount => Math.Max(1, ResourceManager.GetInstance().GetHeadSprites().Count);

    public int GetHeadIconIndex(bool isUpdateNum)
    {
        int index = Archive.GetSelfHeadSpriteIndex();
        _headIconIndex = index;
        if (index <= 0)
        {
            index = World.Random.Range(1, HeadPictureCount + 1);
            _headIconIndex = index;
            ChangeHeadIconIndex(index);
            return index;
        }
        if (isUpdateNum) ChangeHeadIconIndex(index);
        return index;
    }

    public void ChangeHeadIconIndex(int index)
    {
        UpdateUserTitleData_Client(HeadSpriteIndexKey, index.ToString(CultureInfo.InvariantCulture));
        Archive.SetSelfHeadSpriteIndex(index);
        _headIconIndex = index;
        Bus.TriggerEvent(EventStringEnum.OnSelfInfoChanged);
    }

    // ----- Purchases -----

    public void ValidateGooglePlayPurchase(StoreProduct purchase, Action<bool>? callBack)
    {
        if (!purchase.HasReceipt || purchase.Signature == null)
        {
            Log.Error("No Purchase Receipt");
            callBack?.Invoke(false);
            return;
        }
        var receipt = purchase.ReceiptJson!;
        try
        {
            using var doc = JsonDocument.Parse(receipt);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("orderId", out var order) && order.ValueKind == JsonValueKind.String)
                purchaseOrderId = order.GetString()!;
        }
        catch (JsonException) { }
        if (Backend == null || !IsLoginedPlayFab)
        {
            // Nothing to ask while offline; the store has granted the product already.
            Log.Info($"Purchase {purchase.Id} not validated: not logged in");
            callBack?.Invoke(false);
            return;
        }
        var request = new ValidateGooglePlayPurchaseRequest { ReceiptJson = receipt, Signature = purchase.Signature };
        Call((c, ct) => c.ValidateGooglePlayPurchaseAsync(request, ct), r =>
        {
            if (r.Success)
            {
                Log.Info("Purchase Success");
                callBack?.Invoke(true);
                return;
            }
            callBack?.Invoke(false);
            Log.Error("Purchase Error");
            PlayFabFailedCalllBack(r.Error!);
        });
    }
}
#pragma warning restore IDE1006
