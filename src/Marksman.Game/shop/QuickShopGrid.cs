/*
 * Build lays out a titled root with a cell container under it and attaches a ShopPanel, which
 * receives the items, the container and a template to make cells from. Cell describes one
 * clickable cell, with Picture and Label as the builders of its parts. SizeFor and the grid layout
 * both work from Columns, CellSize and Spacing, so the panel's size agrees with the rows laid out.
 * RefreshOnEnable gets the finished panel and refreshes it on each enable.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Builds the mission's quick-shop grid: five columns of item cells in placement order, for a
/// pause panel to carry. The grid rebuilds itself whenever the panel is shown.
/// </summary>
public static class QuickShopGrid
{
    public const int Columns = 5;
    // Tall enough for a two-line name at the smallest text size.
    public static readonly Vector2 CellSize = new(104, 124);
    public static readonly Vector2 Spacing = new(8, 8);
    static readonly Color CellColor = new(0.16f, 0.18f, 0.21f, 0.96f);
    static readonly Color Accent = Color.FromHex("#f2b233");
    static readonly Color Paper = new(0.96f, 0.96f, 0.94f);

    /// <summary>The grid's size for a number of entries.</summary>
    public static Vector2 SizeFor(int entries)
    {
        // Adding Columns - 1 before the integer division rounds up, so a part-filled row counts in
        // full. For 13 entries that is 17 / 5 = 3 rows, giving a width of 5 * 104 + 4 * 8 = 552
        // and a height of 3 * 124 + 2 * 8 = 388.
        int rows = (entries + Columns - 1) / Columns;
        return new Vector2(Columns * CellSize.X + (Columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    public static ShopPanel Build(Transform parent, Vector2 anchor, Vector2 position, GunHanddle? guns, ShopItem[]? items = null, DamageManager? playerDamage = null)
    {
        var world = parent.GameObject.World;
        // The scope lasts until the method returns, so the components' lifecycle calls wait until
        // the panel's fields and the shopPanel link are set.
        using var _ = world.DeferLifecycle();
        items ??= ShopCatalogue.QuickShopItems();
        // Entries with id 0 are empty slots and are left out of the count, so they add no rows to
        // the size.
        var size = SizeFor(items.Count(i => i.Id != 0));
        var root = new GameObject("QuickShop", true, world) { Layer = LayerMask.Ui };
        root.Transform.SetParent(parent, false);
        // The extra 30 units of height are the title strip, and the cell container starts 30 down
        // to leave it free. The pivot puts the top centre of the panel at the given position.
        root.RectTransform!.Place(anchor: anchor, position: position, size: size + new Vector2(0, 30), pivot: new Vector2(0.5f, 0));
        Label(root, "Title", new Vector2(0, 0), new Vector2(size.X, 26), "QUICK SHOP", 18, TextAlign.MiddleLeft, Accent);

        var cells = new GameObject("Cells", true, world) { Layer = LayerMask.Ui };
        cells.Transform.SetParent(root.Transform, false);
        cells.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(0, 30), size: size, pivot: Vector2.Zero);
        var grid = cells.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = Spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;

        var panel = root.AddComponent<ShopPanel>();
        panel.Items = items;
        panel.parent = cells.RectTransform;
        // A template rather than a finished object: the builder inside it makes a new cell, with
        // its own button and labels, in the world it is given.
        panel.ItemGb = Cell();
        panel.gunHanddle = guns;
        panel.playerDamage = playerDamage;
        root.AddComponent<RefreshOnEnable>().shopPanel = panel;
        return panel;
    }

    static Template Cell() => new("QuickShopCell", world =>
    {
        var go = new GameObject("Cell", true, world) { Layer = LayerMask.Ui };
        go.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: CellSize, pivot: Vector2.Zero);
        var bg = go.AddComponent<UiImage>();
        bg.Color = CellColor;
        // The background takes the pointer for the whole cell. Pictures and labels switch their
        // own raycasts off, so they do not cover the button.
        bg.RaycastTarget = true;
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = bg;
        button.HighlightedColor = new Color(1.15f, 1.15f, 1.15f);

        var icon = Picture(go, "Icon");
        var have = Picture(go, "Ihave");
        var bullet = Picture(go, "Bullet");
        bullet.Sprite = ItemIcons.For(ItemIds.Bullets);
        // The picture spans 14 to 74 from the top, so the name starts at 74 and ends at 122, just
        // inside the cell's 124.
        var name = Label(go, "Name", position: new Vector2(2, 74), size: new Vector2(100, 48), "", 20, TextAlign.MiddleCenter, Paper);
        var count = Label(go, "Count", position: new Vector2(40, 2), size: new Vector2(62, 24), "", 20, TextAlign.MiddleRight, Accent);
        // Shares its box with the count label, so the two would overlap if both were shown with
        // text; the count starts hidden.
        var price = Label(go, "Price", new Vector2(40, 2), new Vector2(62, 24), "", 20, TextAlign.MiddleRight, Accent);

        var cell = go.AddComponent<Items>();
        cell.button = button;
        cell.Icon = icon;
        cell.Ihave = have;
        cell.Bullet = bullet;
        cell.Name = name;
        // One label serves both name fields, so writing through either changes the same text.
        cell.haveName = name;
        cell.haveCount = count;
        cell.Price = price;
        icon.GameObject.SetActive(false);
        have.GameObject.SetActive(false);
        bullet.GameObject.SetActive(false);
        count.GameObject.SetActive(false);
        return go;
    });

    static UiImage Picture(GameObject cell, string name)
    {
        var go = new GameObject(name, true, cell.World) { Layer = LayerMask.Ui };
        go.Transform.SetParent(cell.Transform, false);
        go.RectTransform!.Place(anchor: new Vector2(0.5f, 0), position: new Vector2(0, 14), size: new Vector2(60, 60), pivot: new Vector2(0.5f, 0));
        var image = go.AddComponent<UiImage>();
        image.Color = Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Places a label from its parent's top left corner. Its text may shrink to fit the box, from
    /// the requested size down to the smallest allowed.
    /// </summary>
    static UiText Label(GameObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, TextAlign align, Color color)
    {
        var go = new GameObject(name, true, parent.World) { Layer = LayerMask.Ui };
        go.Transform.SetParent(parent.Transform, false);
        go.RectTransform!.Place(anchor: Vector2.Zero, position: position, size: size, pivot: Vector2.Zero);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = TextSizes.AtLeastSmallest(fontSize);
        t.Alignment = align;
        t.Color = color;
        t.RaycastTarget = false;
        t.BestFit = true;
        // Read back from FontSize, not from the argument, so the upper limit already includes the
        // raise to the smallest size and cannot fall below the lower one.
        t.MaxFontSize = t.FontSize;
        t.MinFontSize = TextSizes.Smallest;
        return t;
    }
}
