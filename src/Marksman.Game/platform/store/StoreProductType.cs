namespace Marksman.Game;

/// <summary>How the store treats a bought product: consumables can be bought again once consumed.</summary>
public enum StoreProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}
