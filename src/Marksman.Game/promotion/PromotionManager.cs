/*
 * Keeps the list of advertised games current and hands their pictures to the widgets. OnCreate
 * sets up the built-in list, the cache path and the save file, which SyncServer, started from
 * OnStart, relies on. SyncServer takes a list from the endpoint or the save file, checks it and
 * fills two queues; a LoadQueue coroutine drains each one, and IconArrived or PictureArrived
 * publishes what came and calls the listeners. Separately, OnUpdate walks the active context and
 * offers its icons to registered widgets. The instance, the rotation position and the
 * registrations sit in a per-world Slot, which the static members share.
 */
using System.Collections;
using Marksman.Backend.Client;
using Marksman.Engine;
using Marksman.Game;
using QuarloFramework.Core;

namespace QuarloFramework.Services.Promotion;

#pragma warning disable IDE1006 // names as the promotion widgets know them
/// <summary>
/// The client of the promotion configuration endpoint. Once per run it posts the version of the
/// list it has; a new list is kept in a cache file (the save file's plain form) and its icons and
/// promotion pictures are downloaded one at a time each (cached pictures are reused while the
/// list is unchanged). It offers the more-games list (the built-in list until the first icon
/// arrives), the icon rotation for registered widgets, and notices when a picture has arrived.
/// Every answer, cached answer and picture is checked first; a refused one is logged once and
/// leaves the cache as it was.
/// </summary>
public sealed class PromotionManager : Component
{
    /// <summary>
    /// Held per world rather than in plain statics, so a second world has its own service, rotation
    /// position and registrations. Widgets can register here before any manager exists, because
    /// Register touches the slot and not the instance.
    /// </summary>
    sealed class Slot
    {
        public PromotionManager? _instance;
        public int Index;
        public readonly List<PromotionObserve> _observes = [];
    }

    public const string FileName = "UokKtGFvYIacH.aoy";
    /// <summary>
    /// Local data key of the last accepted list's version. SyncServer sends it with the request, or
    /// 0 when none is stored, and replaces it when a new non-empty list is accepted.
    /// </summary>
    public const string VersionKey = "AdsVersion";
    public const string BuiltInListResource = "LocalAdsList/LocalPromotionItemList";

    static Slot S => PerWorld<Slot>.Current;

    public static int Index { get => S.Index; set => S.Index = value; }
    static List<PromotionObserve> _observes => S._observes;

    /// <summary>
    /// Starts with an empty list, not null: OnCreate and IconArrived add to items without a null
    /// check.
    /// </summary>
    public PromotionContext _defaultContext = new() { items = [] };
    /// <summary>
    /// Its items start as null, which counts as 0, so Context falls back to the default one until
    /// this is filled.
    /// </summary>
    public PromotionContext _customContext = new();
    public string serverUrl = "";
    /// <summary>
    /// The two queues hold the same entry objects, so an icon and a promotion picture that arrive
    /// separately end up on one entry.
    /// </summary>
    public readonly List<AdsMessageItem> _needLoadIconTextureList = [];
    public readonly List<AdsMessageItem> _needLoadPromotionTextureList = [];
    public readonly List<AdsMessageItem> moreGameIconList = [];
    public readonly List<AdsMessageItem> inGameTextureList = [];
    /// <summary>
    /// Set by the first icon that arrives; from then on icons are added without clearing the lists
    /// again.
    /// </summary>
    public bool isClearLocalInfo;
    public readonly Dictionary<GameObject, Action> adsIconLoadEventDic = [];
    public readonly Dictionary<GameObject, Action> promotionIconLoadEventDic = [];
    public SaveFile? saveFile;
    public string? cachePath;
    /// <summary>
    /// True once this run has received a new list. LoadQueue then ignores picture files on disk,
    /// since a name may now stand for another picture.
    /// </summary>
    public bool isVersionChanged;
    /// <summary>
    /// Next position in the more-games list for GetIconAdsMessageItem; independent of Index, which
    /// drives the widget rotation.
    /// </summary>
    public int adsIconIndex;

    /// <summary>The endpoint has answered (or failed) in this run.</summary>
    public bool IsSynchronised { get; private set; }

    /// <summary>
    /// Looks in the slot first, then for a component already in the world, inactive ones included,
    /// and creates one as a last resort. The created component enters itself in the slot in
    /// OnCreate. Use Live where asking must not create the service.
    /// </summary>
    public static PromotionManager Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            var slot = PerWorld<Slot>.Of(world);
            if (slot._instance is { IsDestroyed: false } live) return live;
            var found = world.FindObjectOfType<PromotionManager>(includeInactive: true);
            if (found != null) return slot._instance = found;
            return new GameObject("PromotionManager", world).AddComponent<PromotionManager>();
        }
    }

    /// <summary>The live service of the current world, without making one.</summary>
    public static PromotionManager? Live => World.Current is { } w && PerWorld<Slot>.Of(w)._instance is { IsDestroyed: false } live ? live : null;

    GamePlatform Platform => GamePlatform.Of(World);

    /// <summary>
    /// A custom context with at least one item replaces the default one entirely; the two are not
    /// merged.
    /// </summary>
    public PromotionContext Context => _customContext.Count > 0 ? _customContext : _defaultContext;

    /// <summary>
    /// The shared rotation position, wrapped to the active list because that list can change length
    /// between calls. With 3 items a stored 7 reads as 1, and setting 3 stores 0. With no items the
    /// raw value passes through, which avoids a division by zero.
    /// </summary>
    public int CurrentIndex
    {
        get => Context.Count == 0 ? Index : Index % Context.Count;
        set => Index = Context.Count == 0 ? value : value % Context.Count;
    }

    public PromotionConfig Config => PromotionConfig.Default;
    public float GetIconUpdateWaitTime() => Config.Interval(World.Random);

    protected override void OnCreate()
    {
        PerWorld<Slot>.Of(World)._instance = this;
        World.DontDestroyOnLoad(GameObject);
        var data = Platform.DataFolder;
        // Without a data folder both the cache path and the save file stay null, and the service
        // runs without any caching.
        cachePath = data != null ? Path.Combine(data, "Cache") : null;
        if (World.Resources.Load<LocalPromotionItemList>(BuiltInListResource) is { } builtIn)
            foreach (var game in builtIn.messageItemList)
            {
                // The built-in mark lets IconArrived remove these entries from the more-games list
                // once a downloaded icon replaces them.
                var item = new AdsMessageItem
                {
                    name = game.adsName,
                    iconTexture = game.adsIcon,
                    url = "https://play.google.com/store/apps/details?id=" + game.adsId,
                    isBuiltIn = true,
                };
                moreGameIconList.Add(item);
                _defaultContext.items!.Add(new PromotionItemIcon { name = item.name, url = item.url, texture = item.iconTexture });
            }
        if (data != null) saveFile = new SaveFile(FileName, data);
    }

    protected override void OnDestroy()
    {
        // Uses the component's own world, and clears the slot only if it still points here, so a
        // newer instance is not dropped.
        var slot = PerWorld<Slot>.Of(World);
        if (slot._instance == this) slot._instance = null;
    }

    protected override void OnStart() => StartTask(SyncServer());

    // ----- The endpoint -----

    /// <summary>The endpoint's address: the setting, else the backend's own, once it is known.</summary>
    string? EndpointBase()
    {
        if (serverUrl.Length > 0) return serverUrl;
        if (Platform.Settings.PromotionServerUrl.Length > 0) return Platform.Settings.PromotionServerUrl;
        return Platform.Backend?.BaseUrl;
    }

    IEnumerator SyncServer()
    {
        // The game's own server may still be starting: its address comes a moment later.
        float waited = 0;
        // Waits only while a backend exists whose address is unknown, for at most about 15
        // seconds. Unscaled time keeps the limit real when the game is paused or slowed.
        while (EndpointBase() == null && Platform.Backend != null && waited < 15)
        {
            waited += World.Time.UnscaledDeltaTime;
            yield return null;
        }
        var endpoint = EndpointBase();
        if (endpoint == null || !Platform.Network.IsInternetReachable)
        {
            // Set on failure as well, so code waiting for the endpoint's outcome is not held up.
            IsSynchronised = true;
            Log.Error("www error :" + (endpoint == null ? "no promotion endpoint in this run" : "no network"));
            yield break;
        }

        var request = new PromotionRequest
        {
            Version = ArchiveData.GetInstance().GetLocalData(VersionKey, 0),
            BundleId = Platform.Settings.AndroidPackageId,
        };
        BackendResult<PromotionAnswer>? result = null;
        // These are read here, before the task starts, so the background thread works on locals
        // and does not reach into the component or its world.
        var settings = Platform.Settings;
        var http = Platform.Http;
        var world = World;
        Task.Run(async () =>
        {
            using var client = new PromotionClient(new BackendSettings { BaseUrl = endpoint }, settings.PromotionUser, settings.PromotionPassword, http);
            var r = await client.GetConfigAsync(request);
            // The result is handed over on the main thread, where the wait below polls it.
            world.MainThread.Post(() => result = r);
        });
        yield return new WaitUntil(() => result != null);
        IsSynchronised = true;
        if (!result!.Success)
        {
            Log.Error("www error :" + result.Error!.ErrorMessage);
            yield break;
        }

        var answer = result.Data!;
        // The check comes before anything is stored, so a refused answer leaves the saved version,
        // the cached list and the lists on show untouched. An empty list passes, and leads to the
        // cached one below.
        if (Refusal(answer.ItemList) is { } refused)
        {
            Log.Error("www error :the promotion answer is refused (" + refused + ")");
            yield break;
        }
        List<PromotionItem> list;
        if (answer.ItemList.Count > 0)
        {
            isVersionChanged = true;
            try
            {
                if (saveFile is { Exists: true }) saveFile.Delete();
                // The answer's text is stored as received, so ReadCache can parse it as the same
                // PromotionAnswer type.
                saveFile?.Write(answer.Text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Promotion: the list could not be cached: " + e.Message); }
            ArchiveData.GetInstance().SetLocalData(VersionKey, answer.Version);
            list = answer.ItemList;
        }
        else
        {
            var cached = ReadCache();
            // With nothing usable in the cache the queues stay empty and the built-in list remains
            // on show.
            if (cached == null || cached.Count == 0) yield break;
            list = cached;
        }
        _needLoadIconTextureList.Clear();
        _needLoadPromotionTextureList.Clear();
        foreach (var item in list)
        {
            var entry = ToEntry(item);
            _needLoadIconTextureList.Add(entry);
            _needLoadPromotionTextureList.Add(entry);
        }
        // The two queues run side by side, so a slow promotion picture does not hold back the
        // icons.
        StartTask(LoadQueue(_needLoadIconTextureList, icon: true));
        StartTask(LoadQueue(_needLoadPromotionTextureList, icon: false));
    }

    List<PromotionItem>? ReadCache()
    {
        if (saveFile is not { Exists: true }) return null;
        try
        {
            var cached = System.Text.Json.JsonSerializer.Deserialize<PromotionAnswer>(saveFile.Read(), CacheJson);
            var items = cached?.ItemList ?? [];
            // The file on disk passes the same check as a network answer, because its names and
            // addresses go on to form file paths and requests.
            if (Refusal(items) is { } refused)
            {
                Log.Warning("Promotion: the cached list is refused (" + refused + ")");
                return null;
            }
            return items;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Promotion: the cached list could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Lets lower-case names in the stored text match properties such as ItemList.
    /// </summary>
    static readonly System.Text.Json.JsonSerializerOptions CacheJson = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Why a list cannot be used, or null: every entry needs a file-safe name, a web store address and web picture addresses.</summary>
    public static string? Refusal(IReadOnlyList<PromotionItem?>? items)
    {
        // One bad entry refuses the whole list; an empty list is acceptable and gives null.
        if (items == null) return "no \"itemlist\"";
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) return $"entry {i} is empty";
            if (!PromotionInput.IsSafeName(item.Name)) return $"entry {i} has no usable \"name\"";
            if (!PromotionInput.IsWebAddress(item.Url)) return $"entry {i} has no web \"url\"";
            // A picture address of two characters or fewer counts as absent and is no reason to
            // refuse. LoadQueue uses the same limit, so change both together.
            foreach (var (field, address) in new[] { ("iconurl", item.IconUrl), ("promotionimageurl", item.PromotionImageUrl) })
                if (address is { Length: > 2 } && !PromotionInput.IsWebAddress(address)) return $"entry {i} has a \"{field}\" that is not http or https";
        }
        return null;
    }

    /// <summary>
    /// Missing texts become empty strings, so later code can take their length or search them
    /// without null checks.
    /// </summary>
    static AdsMessageItem ToEntry(PromotionItem i) => new()
    {
        platform = i.Platform ?? "", name = i.Name ?? "", promotiontext = i.PromotionText ?? "", url = i.Url ?? "",
        iconurl = i.IconUrl ?? "", icontext = i.IconText ?? "", lang = i.Lang ?? "", promotionimageurl = i.PromotionImageUrl ?? "",
    };

    // ----- The two picture queues -----

    IEnumerator LoadQueue(List<AdsMessageItem> queue, bool icon)
    {
        while (queue.Count > 0)
        {
            var entry = queue[0];
            var address = icon ? entry.iconurl : entry.promotionimageurl;
            var cacheFile = CacheFileFor(entry.name, address);
            // A file on disk is used only while the list is unchanged in this run; otherwise the
            // picture is fetched again and the file overwritten.
            bool fromCache = !isVersionChanged && cacheFile != null && File.Exists(cacheFile);
            byte[]? bytes = null;
            string error = "";
            if (fromCache)
            {
                try { bytes = File.ReadAllBytes(cacheFile!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
            }
            else if (address.Length <= 2)
            {
                error = "no address";
                // Gives up a frame, so a run of entries without addresses is not worked through in
                // one go.
                yield return null;
            }
            else
            {
                bool done = false;
                // The callback sets done last, after the bytes and the error are in place, since
                // the wait below ends on it.
                PictureFetch.Get(World, address, (b, e) => { bytes = b; error = e; done = true; });
                yield return new WaitUntil(() => done);
            }
            // Files from the cache are checked like downloads. When there are no bytes the earlier
            // error text is kept for the log.
            var picture = bytes != null ? PromotionInput.Picture(bytes, entry.name, out error) : null;
            // Removed whether or not the picture is usable; the loop ends when the queue is empty,
            // so a refused entry left in place would be tried forever.
            queue.Remove(entry);
            if (picture == null)
            {
                Log.Warning($"Promotion: the {(icon ? "icon" : "promotion picture")} of {entry.name} is refused ({error}).");
                continue;
            }
            if (icon) IconArrived(entry, picture);
            else PictureArrived(entry, picture);
            // Reached only after the bytes decoded as a picture, so refused data is not written. A
            // failed write costs just the cache file, as the picture is already on show.
            if (!fromCache && cacheFile != null)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(cacheFile)!);
                    File.WriteAllBytes(cacheFile, bytes!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Promotion: a picture could not be cached: " + e.Message); }
            }
        }
    }

    void IconArrived(AdsMessageItem entry, Sprite picture)
    {
        // The built-in games stay until a first icon has really arrived, so a list whose icons all
        // fail leaves something to show.
        if (!isClearLocalInfo)
        {
            isClearLocalInfo = true;
            moreGameIconList.RemoveAll(e => e.isBuiltIn);
            _defaultContext.items!.Clear();
        }
        entry.iconTexture = picture;
        moreGameIconList.Add(entry);
        // The rotation and the offer wall show the list the endpoint sent, as it arrives.
        _defaultContext.items!.Add(new PromotionItemIcon { name = entry.name, description = entry.promotiontext, url = entry.url, texture = picture });
        Notify(adsIconLoadEventDic);
    }

    void PictureArrived(AdsMessageItem entry, Sprite picture)
    {
        entry.promotionTexture = picture;
        inGameTextureList.Add(entry);
        Notify(promotionIconLoadEventDic);
    }

    static void Notify(Dictionary<GameObject, Action> listeners)
    {
        // Works on a copy, so a callback may register or unregister during the round. Inactive
        // objects are skipped and do not get the notice later; they must look at the lists when
        // they become active.
        foreach (var (go, call) in listeners.ToArray())
            if (!go.IsDestroyed && go.ActiveInHierarchy) call();
    }

    /// <summary>
    /// The cache file of an entry's picture: cache root / extension / name.extension, the
    /// extension from the address's path ("png" when it has none a file may carry). Null when
    /// the name cannot be a file name there.
    /// </summary>
    public string? CacheFileFor(string name, string address)
    {
        if (cachePath == null || !PromotionInput.IsSafeName(name)) return null;
        string extension = "png";
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            var path = uri.AbsolutePath;
            int dot = path.LastIndexOf('.');
            // The extension must be 1 to 5 ASCII letters or digits after the last dot.
            // "/art/icon.PNG" gives "png"; in "/v1.2/ic" the text after the dot is "2/ic", whose
            // slash fails the test, so the default stays.
            if (dot >= 0 && path.Length - dot - 1 is > 0 and <= 5 && path[(dot + 1)..].All(char.IsAsciiLetterOrDigit) && path.IndexOf('/', dot) < 0)
                extension = path[(dot + 1)..].ToLowerInvariant();
        }
        // InFolder checks the name again with its extension, so the length limit covers both: a
        // name of 98 characters passes above, but with ".png" it is 102 and the result is null.
        // Such a picture is shown but not cached.
        return PromotionInput.InFolder(Path.Combine(cachePath, extension), name + "." + extension);
    }

    // ----- What the widgets use -----

    public List<AdsMessageItem> GetMoreGameIconListWithOutSelf()
    {
        var own = Platform.Settings.AndroidPackageId;
        // The game itself is recognised by its package id inside the store address. The result is
        // a new list, so callers may change it freely.
        return moreGameIconList.Where(e => !e.url.Contains(own, StringComparison.Ordinal)).ToList();
    }

    public AdsMessageItem? GetIconAdsMessageItem()
    {
        var list = GetMoreGameIconListWithOutSelf();
        // The list may have shrunk since the last call, and the index also runs past the end after
        // the last item. With 3 games the calls give 0, 1, 2 and then 0 again.
        if (adsIconIndex >= list.Count) adsIconIndex = 0;
        var bus = EventDispatcher.GetInstance().GetEventManagerInstance;
        if (list.Count > 0)
        {
            bus.TriggerEvent(EventStringEnum.OnPromotionAdsOn, true);
            return list[adsIconIndex++];
        }
        bus.TriggerEvent(EventStringEnum.OnPromotionAdsOn, false);
        return null;
    }

    /// <summary>
    /// The first wait is 1 second from registration, so a new widget gets its picture soon; after
    /// that OnUpdate draws the longer random waits. Registering adds an entry without looking for
    /// an earlier one, and UnRegister removes one entry, so calls must be paired.
    /// </summary>
    public static void Register(GameObject go, Func<Sprite, bool> callBack) =>
        _observes.Add(new PromotionObserve(go, callBack, 1f, (float)go.World.Time.RealTime));

    public static void UnRegister(GameObject go)
    {
        int i = _observes.FindIndex(o => o._registeredObject == go);
        if (i >= 0) _observes.RemoveAt(i);
    }

    /// <summary>
    /// The first callback of an object stays; a second registration is ignored until the object has
    /// been unregistered.
    /// </summary>
    public void RegisterAdsIconLoadSuccessfulEvent(GameObject go, Action callBack) => adsIconLoadEventDic.TryAdd(go, callBack);
    public void UnRegisterAdsIconLoadSuccessfulEvent(GameObject go) => adsIconLoadEventDic.Remove(go);
    public void RegisterPromotionIconLoadSuccessfulEvent(GameObject go, Action callBack) => promotionIconLoadEventDic.TryAdd(go, callBack);
    public void UnRegisterPromotionIconLoadSuccessfulEvent(GameObject go) => promotionIconLoadEventDic.Remove(go);

    /// <summary>Our pictures are sprites already; the whole picture, pivot in its centre.</summary>
    public static Sprite ChangeTextureToSprite(Sprite image) => image;

    protected override void OnUpdate()
    {
        float now = (float)World.Time.RealTime;
        // A copy again, because a callback may change the registrations.
        foreach (var observe in _observes.ToArray())
        {
            if (now <= observe.TimeToUpdate) continue;
            var image = Context.Item(CurrentIndex)?.Texture;
            // When the widget does not take the picture, its times and the shared position stay as
            // they are, and the offer is repeated next frame.
            if (image == null || !observe._callBack(image)) continue;
            observe._index = CurrentIndex;
            observe._lastUpdateTime = now;
            observe._interval = GetIconUpdateWaitTime();
            // Moves on after each picture shown, so widgets due in the same frame get successive
            // icons: with 3 items and position 2, the first gets item 2 and the next item 0.
            CurrentIndex = CurrentIndex + 1;
        }
    }
}
#pragma warning restore IDE1006
