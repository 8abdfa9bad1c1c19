/*
 * Shows one catalogue game at a time on an icon button, with a flashing frame driven by a second
 * component. UpdateShowMessage asks PromotionGameManager for the next game, ChangeSprite displays
 * it and sets the time of the next change, and OnUpdate asks again once that time has passed. The
 * same request raises OnPromotionAdsOn, which BlingGif listens to, so the two components need no
 * reference to each other.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the layouts know them
/// <summary>The rotating promotion icon: the catalogue's games other than this one, each for 5 seconds; a click opens its store page.</summary>
public sealed class AdsPromotionIcon : Component
{
    public UiImage? _iconImage;
    public GameObject? _image_Ads;
    public UiButton? _iconBtn;
    public HighlyPromotionGameInfo? _adsMessageItem;
    public float _updateSpakeTime = 5.0f;
    public float _nextUpdateTime = 2.0f;
    /// <summary>
    /// Set by ChangeSprite alone. When no game comes back it stays false, and the rotation rests
    /// until the catalogue event or the next enabling.
    /// </summary>
    public bool _isStartTiming;

    float appear = 1;
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        _iconImage = GetComponent<UiImage>();
        _iconBtn = GetComponent<UiButton>();
        _image_Ads = Transform.Find("Image_Ads")?.GameObject;
        _image_Ads?.SetActive(false);
        // Hidden and not clickable until ChangeSprite has a game to show.
        if (_iconBtn != null) _iconBtn.Interactable = false;
        if (_iconImage != null) _iconImage.Enabled = false;
        _iconBtn?.OnClick.AddListener(OnClickIconBtn);
    }

    protected override void OnEnable()
    {
        UpdateShowMessage();
        Bus.AddEventListener(EventStringEnum.OnHighlyRecommentedDataDownload, OnCatalogueChanged);
    }

    /// <summary>
    /// Pairs with OnEnable; without it each new enabling would register the handler once more.
    /// </summary>
    protected override void OnDisable() => Bus.RemoveEventListener(EventStringEnum.OnHighlyRecommentedDataDownload, OnCatalogueChanged);

    void OnCatalogueChanged()
    {
        // The event comes for each icon that gets ready. Reacting while a game is shown would jump
        // to the next one early and restart its five seconds.
        if (_adsMessageItem == null) UpdateShowMessage();
    }

    public void UpdateShowMessage()
    {
        // Uses the catalogue only if there is one and does not create it; a null result leaves the
        // timer stopped.
        _adsMessageItem = PromotionGameManager.instance?.GetIconAdsMessageItem();
        if (_adsMessageItem != null) ChangeSprite();
    }

    public void ChangeSprite()
    {
        if (_iconImage != null)
        {
            // Needs _adsMessageItem to be set; UpdateShowMessage tests it before calling.
            _iconImage.Sprite = _adsMessageItem!.highlyGameIconTexture;
            _iconImage.Enabled = true;
        }
        _image_Ads?.SetActive(true);
        if (_iconBtn != null) _iconBtn.Interactable = true;
        _nextUpdateTime = (float)Time.Time + _updateSpakeTime;
        _isStartTiming = true;
        // Restarts the grow-in that OnUpdate plays.
        appear = 0;
    }

    protected override void OnUpdate()
    {
        if (appear < 1)
        {
            // Reaches 1 after a quarter of a second. Halfway, at 0.5, the scale is 0.8, on its way
            // from 0.6 to 1.
            appear = Math.Min(1, appear + Time.DeltaTime * 4);
            float s = 0.6f + 0.4f * appear;
            Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (_isStartTiming && Time.Time > _nextUpdateTime)
        {
            // Cleared before the update, because ChangeSprite sets it again; the other way round
            // the rotation would stop after one change.
            _isStartTiming = false;
            UpdateShowMessage();
        }
    }

    public void OnClickIconBtn()
    {
        if (_adsMessageItem != null) PromotionGameConfig.OpenStorePage(World, _adsMessageItem.highlyGamePackageId);
    }
}

/// <summary>The flashing frame around the promotion icon, on while the icon has a game to show.</summary>
public sealed class BlingGif : Component
{
    sealed class Slot
    {
        public BlingGif? instance;
    }

    /// <summary>
    /// Held per world; null when no world is current or no frame has been created in it.
    /// </summary>
    public static BlingGif? instance => World.Current is { } w ? PerWorld<Slot>.Of(w).instance : null;

    public UiImage? _blingImage;
    public float _eachWaitingTime = 0.1f;
    public bool _isBlingBling;
    public float _nextChangeTime;
    public int _gifIndex;
    public List<Sprite> _gifSpriteList = [];

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        PerWorld<Slot>.Of(World).instance = this;
        _blingImage = GetComponent<UiImage>();
        _gifSpriteList = ResourceManager.GetInstance().GetBlingBlingSprites();
        if (_blingImage != null) _blingImage.Enabled = false;
    }

    protected override void OnEnable() => Bus.AddEventListener<bool>(EventStringEnum.OnPromotionAdsOn, BlingBling);

    protected override void OnDisable() => Bus.RemoveEventListener<bool>(EventStringEnum.OnPromotionAdsOn, BlingBling);

    public void BlingBling(bool isLoadOk)
    {
        _isBlingBling = isLoadOk;
        if (_blingImage != null) _blingImage.Enabled = isLoadOk;
    }

    protected override void OnUpdate()
    {
        // The test for an empty list also guards the index and the remainder below, which would
        // fail with no frames.
        if (!_isBlingBling || _blingImage == null || _gifSpriteList.Count == 0 || Time.Time <= _nextChangeTime) return;
        _blingImage.Sprite = _gifSpriteList[_gifIndex];
        _nextChangeTime = (float)Time.Time + _eachWaitingTime;
        // Wraps to the start: with six frames, 5 is followed by 0.
        _gifIndex = (_gifIndex + 1) % _gifSpriteList.Count;
    }
}
#pragma warning restore IDE1006
