using Marksman.Engine;
using QuarloFramework.Services.Promotion;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the layouts know them
/// <summary>An icon in the promotion service's rotation: it shows each picture the rotation hands it.</summary>
public sealed class UIPromotionIcon : Component
{
    public UiImage? _texture;
    public Sprite? _textureToShow;

    protected override void OnEnable() => PromotionManager.Register(GameObject, ChangeTextureHandler);

    protected override void OnDisable() => PromotionManager.UnRegister(GameObject);

    public bool ChangeTextureHandler(Sprite? image)
    {
        if (image == null || _texture == null) return false;
        _textureToShow = image;
        // No transition runs between pictures here, so the new one shows at once.
        ChangeTexture();
        return true;
    }

    public void ChangeTexture()
    {
        if (_texture == null) return;
        _texture.GameObject.SetActive(true);
        _texture.Sprite = _textureToShow == null ? null : PromotionManager.ChangeTextureToSprite(_textureToShow);
    }
}

/// <summary>The offer wall: a row per item of the promotion service's active list.</summary>
public sealed class UIPromotionOfferWallPopup : Component
{
    public Template? _itemPrefab;
    public Transform? _grid;

    public int RowCount => _grid?.ChildCount ?? 0;

    // Built each time it opens, so rows that arrived since then are on it.
    protected override void OnEnable() => UpdateUI();

    public void UpdateUI()
    {
        if (_grid == null || _itemPrefab == null) return;
        foreach (var child in _grid.Children.ToArray()) World.DestroyImmediate(child.GameObject);
        var context = PromotionManager.Instance.Context;
        for (int i = 0; i < context.Count; i++)
        {
            var row = _itemPrefab.Instantiate(World);
            row.Transform.SetParent(_grid, worldPositionStays: false);
            row.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            row.GetComponent<UIPromotionOfferWallItem>()?.SetItem(context.Item(i)!);
        }
    }
}

/// <summary>One row of the offer wall: the game's picture and name; a click opens its store page.</summary>
public sealed class UIPromotionOfferWallItem : Component
{
    public UiImage? _icon;
    public UiText? _name;
    public PromotionItemIcon? _item;

    protected override void OnCreate() => GetComponent<UiButton>()?.OnClick.AddListener(() =>
    {
        if (_item != null) PromotionGameConfig.OpenAddress(World, _item.url);
    });

    public void SetItem(PromotionItemIcon item)
    {
        _item = item;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (_item == null) return;
        if (_icon != null && _item.Texture is { } picture) _icon.Sprite = PromotionManager.ChangeTextureToSprite(picture);
        if (_name != null) _name.Text = _item.name;
    }
}

/// <summary>One game of the more-games list: its icon (a button to its store page) and its name.</summary>
public sealed class MoreGameItem : Component
{
    public UiImage? _iconImage;
    public UiButton? _iconButton;
    public UiText? _gameNameTxt;
    public AdsMessageItem? _ami;

    protected override void OnCreate()
    {
        _iconImage = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Icon");
        _iconButton = GameUtility.FindDeepChild<UiButton>(Transform, "Image_Icon");
        _gameNameTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_GameName");
        _iconButton?.OnClick.AddListener(() =>
        {
            if (_ami != null) PromotionGameConfig.OpenAddress(World, _ami.url);
        });
    }

    public void UpdateMoreGameItem(AdsMessageItem entry)
    {
        _ami = entry;
        if (_iconImage != null && entry.iconTexture != null) _iconImage.Sprite = entry.iconTexture;
        if (_gameNameTxt != null) _gameNameTxt.Text = entry.name;
    }

    public void Clear() => _ami = null;
}

/// <summary>A button of the layouts that does nothing of its own.</summary>
public sealed class MoreGameBtn : Component
{
    protected override void OnCreate() => GetComponent<UiButton>()?.OnClick.AddListener(() => { });
}
#pragma warning restore IDE1006
