/*
 * Holds the recommended games that the popup and the promotion icon draw from. ApplyJsonData
 * caches a new catalogue and schedules LocalLoadJsonData, which puts games with an icon at hand
 * into the ready list and queues the others. DonwLoadHighlyPromotionInfos takes one game from the
 * queue and asks the backend for its icon's address; OnIconAddress starts the download, which adds
 * the game and moves on to the next. OnHighlyRecommentedDataDownload tells the widgets that
 * something may have changed.
 */
using System.Collections;
using System.Text;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the promotion widgets know them
/// <summary>
/// The catalogue of recommended games: it keeps the last catalogue JSON in the data folder's
/// cache, and fills its ready list from it (or, on a first run, from the copy built into the
/// game) with each game's icon taken from the built-in icons, the icon cache, or a download from
/// the backend's content store (one at a time, in list order). Damaged JSON is refused whole
/// with one log line and leaves the cache as it was.
/// </summary>
public sealed class PromotionGameManager : Component
{
    /// <summary>
    /// One slot per world, so that worlds do not share a catalogue.
    /// </summary>
    sealed class Slot
    {
        public PromotionGameManager? instance;
    }

    public const string JsonResource = "HighlyPromotionLocalJson";
    public const string IconFolder = "HighlyPromotionIcon/";

    /// <summary>
    /// The built-in icons, gathered anew at each load and searched by name.
    /// </summary>
    public readonly List<Sprite> _highlyLocalTexture2d = [];
    /// <summary>
    /// The ready list: the loading code here adds a game only once its icon is set.
    /// </summary>
    public readonly List<HighlyPromotionGameInfo> _highlyPromotionGameList = [];
    /// <summary>
    /// Games still without an icon, in catalogue order; each is taken out when its turn comes.
    /// </summary>
    public readonly List<HighlyPromotionGameInfo> needUpdateHighlyPromotionInfo = [];
    /// <summary>
    /// The game whose icon is on its way. The finished picture is written into this one, which is
    /// why downloads must run one at a time.
    /// </summary>
    public HighlyPromotionGameInfo? _currentUpdateHighlyPromotionInfo;
    public readonly string _highlyJsonTxtName = "HighlyPromotionLocalJson.txt";
    public string targetFilePath = "";
    /// <summary>
    /// Counted up and reset by AdHighlyRecommented; it is kept here because this object outlives a
    /// scene change.
    /// </summary>
    public int alreadyPlayTimes;
    public int adsIconIndex;

    public static PromotionGameManager? instance
    {
        // A destroyed catalogue counts as none. Unlike Instance this does not create one, so
        // callers must accept null.
        get => World.Current is { } w && PerWorld<Slot>.Of(w).instance is { IsDestroyed: false } live ? live : null;
        private set => PerWorld<Slot>.Current.instance = value;
    }

    /// <summary>The live catalogue: the one there is, one in the scene, or a new object carrying one.</summary>
    public static PromotionGameManager Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            if (instance is { } live) return live;
            var found = world.FindObjectOfType<PromotionGameManager>(includeInactive: true);
            if (found != null) return instance = found;
            return new GameObject("PromotionGameManager", world).AddComponent<PromotionGameManager>();
        }
    }

    public List<HighlyPromotionGameInfo> HighlyPromotionGameInfoList => _highlyPromotionGameList;

    /// <summary>The data folder's cache root; null when the app keeps no files.</summary>
    public string? CachePath => GamePlatform.Of(World).DataFolder is { } data ? Path.Combine(data, "Cache") : null;

    string OwnPackageId => GamePlatform.Of(World).Settings.AndroidPackageId;
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a newer catalogue is not
        // unregistered by an older one's end.
        if (PerWorld<Slot>.Of(World).instance == this) PerWorld<Slot>.Of(World).instance = null;
    }

    protected override void OnStart() => World.DontDestroyOnLoad(GameObject);

    /// <summary>Caches the catalogue JSON and reloads from it 0.2 s later; JSON that does not read is refused.</summary>
    public void ApplyJsonData(bool isHighlyPromotion, string contentMessage)
    {
        if (!isHighlyPromotion) return;
        // The parsed record serves only as a test here; LocalLoadJsonData parses the text again
        // from the file.
        if (HighlyPromotionJson.TryParse(contentMessage, out var error) == null)
        {
            Log.Warning("Recommended games: the catalogue from the backend is refused (" + error + "); the cache stays as it was.");
            return;
        }
        var file = CacheFile();
        if (file != null)
        {
            try { WriteAscii(file, contentMessage); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Recommended games: the cache could not be written: " + e.Message); }
        }
        // Runs after a failed write too; the reload then works from whatever the cache holds.
        StartTask(LoadSoon());
    }

    IEnumerator LoadSoon()
    {
        yield return new WaitSeconds(0.2f);
        LocalLoadJsonData(true);
    }

    /// <summary>Rebuilds the ready list from the cache file, or from the built-in copy when there is none.</summary>
    public void LocalLoadJsonData(bool isHighlyPromotion)
    {
        if (!isHighlyPromotion) return;
        _highlyLocalTexture2d.Clear();
        _highlyLocalTexture2d.AddRange(World.Resources.LoadAll<Sprite>(IconFolder));
        // Emptied so that games of the previous catalogue are not downloaded after the new one
        // takes over.
        needUpdateHighlyPromotionInfo.Clear();

        string? text = null;
        var file = CacheFile();
        // A cache file that exists wins over the built-in copy, which is used only when there is
        // none.
        if (file != null && File.Exists(file))
        {
            try { text = File.ReadAllText(file, Encoding.ASCII); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Recommended games: the cache could not be read: " + e.Message);
                // The ready list has not been touched yet, so the games loaded earlier stay on
                // offer.
                return;
            }
        }
        else
        {
            text = World.Resources.Load<string>(JsonResource);
            if (text == null) return;
            if (file != null)
            {
                // Seeds the cache, so the next load reads the file; if this fails, the text in
                // hand is still used.
                try { WriteAscii(file, text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Recommended games: the cache could not be written: " + e.Message); }
            }
        }
        if (string.IsNullOrEmpty(text)) return;
        var catalogue = HighlyPromotionJson.TryParse(text, out var error);
        if (catalogue == null)
        {
            Log.Warning("Recommended games: the cached catalogue is refused (" + error + ").");
            return;
        }

        // Cleared only after the whole text has been read, so a refused catalogue leaves the
        // earlier list in place.
        _highlyPromotionGameList.Clear();
        foreach (var game in catalogue.AdContent)
        {
            var info = new HighlyPromotionGameInfo
            {
                gameName = game.GameName,
                textureName = game.GameTextureName,
                highlyGamePackageId = game.GamePackageId,
                showWeight = game.DisplayWeight,
            };
            // The parser guarantees at least five characters with a dot four from the end, so the
            // cut is in range: "tank_rumble_classic.png" becomes "tank_rumble_classic", the name
            // of a built-in icon.
            var stem = info.textureName[..^4];
            var builtIn = _highlyLocalTexture2d.FirstOrDefault(s => s.Name == stem);
            if (builtIn != null)
            {
                info.highlyGameIconTexture = builtIn;
                AddReady(info);
                continue;
            }
            // Second choice after the built-in icons; only a game with neither a built-in icon nor
            // a cached file goes on to the download queue.
            var cached = IconFile(info.textureName);
            if (cached != null && File.Exists(cached))
            {
                try
                {
                    var picture = PromotionInput.Picture(File.ReadAllBytes(cached), stem, out var why);
                    if (picture != null)
                    {
                        info.highlyGameIconTexture = picture;
                        AddReady(info);
                    }
                    else Log.Warning($"Recommended games: the cached icon {info.textureName} is refused ({why}).");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Recommended games: the cached icon {info.textureName} could not be read: {e.Message}");
                }
                // Leaves the queue out whether or not the cached picture could be read.
                continue;
            }
            needUpdateHighlyPromotionInfo.Add(info);
        }
        // Called once the loop has filled the queue; each finished icon then starts the next.
        DonwLoadHighlyPromotionInfos();
    }

    void AddReady(HighlyPromotionGameInfo info)
    {
        // The game does not recommend itself, but the event is raised either way. It comes from
        // inside the loading loop, so listeners may meet a list that is only partly filled.
        if (info.highlyGamePackageId != OwnPackageId) _highlyPromotionGameList.Add(info);
        Bus.TriggerEvent(EventStringEnum.OnHighlyRecommentedDataDownload);
    }

    /// <summary>Starts the download of the next icon still missing (only while logged in).</summary>
    public void DonwLoadHighlyPromotionInfos()
    {
        // Ends the chain of downloads.
        if (needUpdateHighlyPromotionInfo.Count == 0) return;
        var next = needUpdateHighlyPromotionInfo[0];
        needUpdateHighlyPromotionInfo.RemoveAt(0);
        // Set before the request goes out, because DowloadImageFromUrl writes its result into this
        // entry.
        _currentUpdateHighlyPromotionInfo = next;
        var backend = PlayFabManager.instance;
        // Without a login no request is made, so no answer comes to continue the chain; it rests
        // until this method is called again.
        if (backend == null || !backend.IsLoginedPlayFab) return;
        backend.DownLoadHighlyPromotionImageFromFileManagement(next.textureName);
    }

    /// <summary>The content store gave the icon's address.</summary>
    public void OnIconAddress(string url, string textureName) => StartTask(DowloadImageFromUrl(url, textureName, PromotionTextureFrom.Playfab));

    /// <summary>The content store had no address for the icon: the next one goes on.</summary>
    public void OnIconAddressFailed() => DonwLoadHighlyPromotionInfos();

    public IEnumerator DowloadImageFromUrl(string url, string savedTextureName, PromotionTextureFrom type)
    {
        bool done = false;
        byte[]? bytes = null;
        string error = "";
        // The callback runs on the main thread, like this coroutine, so the locals need no lock.
        // The flag is set last, when both results are in place.
        PictureFetch.Get(World, url, (b, e) => { bytes = b; error = e; done = true; });
        yield return new WaitUntil(() => done);

        Sprite? picture = null;
        if (bytes != null)
        {
            // Only bytes accepted as a picture reach the cache. The name is cut as in
            // LocalLoadJsonData, so a downloaded and a cached icon are named alike.
            picture = PromotionInput.Picture(bytes, savedTextureName.Length > 4 ? savedTextureName[..^4] : savedTextureName, out error);
            var file = picture != null ? IconFile(savedTextureName) : null;
            if (file != null)
            {
                try
                {
                    // IconFile only builds the path, so the folder is made here. A failed write
                    // costs just the cached copy; the picture is still shown in this run.
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    File.WriteAllBytes(file, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Recommended games: the icon could not be cached: " + e.Message); }
            }
        }
        if (picture == null) Log.Warning($"Recommended games: the icon {savedTextureName} is refused ({error}).");
        else if (_currentUpdateHighlyPromotionInfo is { } current)
        {
            current.textureName = savedTextureName;
            current.highlyGameIconTexture = picture;
            current.iconTexturefrom = PromotionTextureFrom.Playfab;
            AddHighlyPromotionItem(current);
        }
        // Raised after a failure too, and the next download starts either way, so one bad icon
        // does not hold up the rest.
        Bus.TriggerEvent(EventStringEnum.OnHighlyRecommentedDataDownload);
        DonwLoadHighlyPromotionInfos();
    }

    public void AddHighlyPromotionItem(HighlyPromotionGameInfo info)
    {
        // The package id decides: a game already in the list keeps its place and the later entry
        // is dropped.
        if (_highlyPromotionGameList.Any(e => e.highlyGamePackageId == info.highlyGamePackageId)) return;
        _highlyPromotionGameList.Add(info);
    }

    public List<HighlyPromotionGameInfo> GetMoreGameIconListWithOutSelf() =>
        _highlyPromotionGameList.Where(e => e.highlyGamePackageId != OwnPackageId).ToList();

    /// <summary>The next game for the rotating promotion icon, in turn; none when the list is empty.</summary>
    public HighlyPromotionGameInfo? GetIconAdsMessageItem()
    {
        var list = GetMoreGameIconListWithOutSelf();
        // Wraps after the last game and also covers a list that has become shorter. With three
        // games the calls give 0, 1 and 2, then 3 is out of range and becomes 0.
        if (adsIconIndex >= list.Count) adsIconIndex = 0;
        if (list.Count > 0)
        {
            var entry = list[adsIconIndex++];
            // Turns the flashing frame on; the call below for an empty list turns it off.
            Bus.TriggerEvent(EventStringEnum.OnPromotionAdsOn, true);
            return entry;
        }
        Bus.TriggerEvent(EventStringEnum.OnPromotionAdsOn, false);
        return null;
    }

    string? CacheFile()
    {
        // Null means that the app keeps no files, and callers then skip the cache. Otherwise the
        // folder is created here, so a caller can write straight away.
        if (CachePath is not { } cache) return null;
        targetFilePath = Path.Combine(cache, "JsonData");
        Directory.CreateDirectory(targetFilePath);
        return Path.Combine(targetFilePath, _highlyJsonTxtName);
    }

    /// <summary>
    /// Null without a data folder, so callers test it before touching a file.
    /// </summary>
    string? IconFile(string textureName) =>
        CachePath is { } cache ? PromotionInput.InFolder(Path.Combine(cache, "Texture", "Highly"), textureName) : null;

    // One byte per character; a character outside ASCII becomes "?".
    static void WriteAscii(string file, string text) => File.WriteAllBytes(file, Encoding.ASCII.GetBytes(text));
}
#pragma warning restore IDE1006
