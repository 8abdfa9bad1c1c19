using Marksman.Engine;

namespace QuarloFramework.Services.Promotion;

#pragma warning disable IDE1006 // names as the promotion widgets know them
/// <summary>One advertised game of the promotion list, with its pictures once they have arrived.</summary>
public sealed class AdsMessageItem
{
    public string platform = "";
    public string name = "";
    public string promotiontext = "";
    public string url = "";
    public string iconurl = "";
    public string icontext = "";
    public string lang = "";
    public string promotionimageurl = "";
    public Sprite? iconTexture;
    public Sprite? promotionTexture;
    /// <summary>The entry comes from the list built into the game.</summary>
    public bool isBuiltIn;
}

/// <summary>A game of the built-in fallback list.</summary>
public sealed record LocalPromotionInfo(string adsName, string adsId, Sprite adsIcon);

/// <summary>The built-in fallback list (resource "LocalAdsList/LocalPromotionItemList").</summary>
public sealed class LocalPromotionItemList
{
    public List<LocalPromotionInfo> messageItemList = [];
}

/// <summary>One picture of a promotion context: a texture, or a PNG in Base64 (with or without its data-URL prefix).</summary>
public sealed class PromotionItemIcon
{
    public const string DataPrefix = "data:image/png;base64,";

    public string name = "";
    public string description = "";
    public string callAction = "";
    public string url = "";
    public string textureBytes = "";
    public Sprite? texture;

    public Sprite? Texture
    {
        get
        {
            if (string.IsNullOrEmpty(textureBytes)) return texture;
            if (textureBytes.StartsWith(DataPrefix, StringComparison.Ordinal)) textureBytes = textureBytes[DataPrefix.Length..];
            try
            {
                return Marksman.Game.PromotionInput.Picture(Convert.FromBase64String(textureBytes), name, out _) ?? texture;
            }
            catch (FormatException)
            {
                return texture;
            }
        }
    }
}

/// <summary>A list of promotion pictures for the icon rotation and the offer wall.</summary>
public sealed class PromotionContext
{
    public int version;
    public List<PromotionItemIcon>? items;

    public int Count => items?.Count ?? 0;

    public PromotionItemIcon? Item(int i) => i < 0 || i >= Count ? null : items![i];
}

/// <summary>An icon widget in the rotation: its callback takes a picture and says whether it showed it.</summary>
public sealed class PromotionObserve(GameObject registeredObject, Func<Sprite, bool> callBack, float interval, float lastUpdateTime)
{
    public GameObject _registeredObject = registeredObject;
    public Func<Sprite, bool> _callBack = callBack;
    public float _interval = interval;
    public float _lastUpdateTime = lastUpdateTime;
    public int _index;

    public float TimeToUpdate => _lastUpdateTime + _interval;
}

/// <summary>How often the rotating icons change: a random wait between the two bounds.</summary>
public sealed class PromotionConfig
{
    public static readonly PromotionConfig Default = new();

    public bool Enabled = true;
    public float MinInterval = 10;
    public float MaxInterval = 20;

    public float Interval(GameRandom random) => random.Range(MinInterval, MaxInterval);
}
#pragma warning restore IDE1006
