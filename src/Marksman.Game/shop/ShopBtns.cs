using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the shop knows them
/// <summary>One name button of the shop's list: shows its entry on click; yellow while the selection marker sits on it.</summary>
public sealed class ShopBtns : Component
{
    public static readonly Color SelectedColor = new(1f, 0.86f, 0.2f);

    public ShopItem? shopItem;
    public ShopManager? shopManager;
    public UiText? ItemName;
    public Color color = Color.White;

    public void SetData(ShopItem item, ShopManager manager)
    {
        shopItem = item;
        shopManager = manager;
        if (ItemName != null) ItemName.Text = item.Name;
    }

    protected override void OnStart()
    {
        if (ItemName != null) color = ItemName.Color;
        // The starter gun starts selected.
        if (shopItem?.Id == 1) GetComponent<ClickFollow>()?.onClick();
    }

    public void OnBtnClick() => shopManager?.SetMessage(shopItem);

    protected override void OnUpdate()
    {
        if (ItemName == null) return;
        ItemName.Color = Transform.ChildCount == 2 ? SelectedColor : color;
    }
}
#pragma warning restore IDE1006
