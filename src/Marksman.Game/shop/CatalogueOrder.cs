namespace Marksman.Game;

/// <summary>The two orders the shops put their entries in: by id for the shop screen, by fixed places for the mission's grid.</summary>
public static class CatalogueOrder
{
    /// <summary>Ascending ids by a stable bubble sort: entries with equal ids keep their order.</summary>
    public static void ItemsSort(ShopItem[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        int n = items.Length;
        for (int i = 0; i < n - 1; i++)
            for (int j = 0; j < n - 1 - i; j++)
                if (items[j + 1].Id < items[j].Id) (items[j], items[j + 1]) = (items[j + 1], items[j]);
    }

    /// <summary>
    /// The mission grid's placement: within each pass, an entry found at position j is swapped to its
    /// fixed place (medikit 101 to 5, bomb 102 to 8, bullets 100 to 2, gun 3 to 4), the four tests run
    /// in that order on whatever entry stands at j at that moment. Needs at least 9 entries.
    /// </summary>
    public static void PlacementSort(ShopItem[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Length < 9)
            throw new ArgumentException($"The mission grid needs at least 9 entries to place them; it has {items.Length}.", nameof(items));
        int n = items.Length;
        for (int i = 0; i < n - 1; i++)
            for (int j = 0; j < n - i; j++)
            {
                if (items[j].Id == ItemIds.Medikit) (items[j], items[5]) = (items[5], items[j]);
                if (items[j].Id == ItemIds.Bomb) (items[j], items[8]) = (items[8], items[j]);
                if (items[j].Id == ItemIds.Bullets) (items[j], items[2]) = (items[2], items[j]);
                if (items[j].Id == 3) (items[j], items[4]) = (items[4], items[j]);
            }
    }
}
