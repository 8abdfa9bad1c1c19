using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The desktop store's purchase sheet: a top canvas that dims the game and shows the product, its
/// price, "Buy" and "Cancel". It only reports the player's choice; the store decides what follows.
/// </summary>
public sealed class StoreDialog : Component
{
    public const int SortOrder = 2000;

    static readonly Color SheetColor = Color.FromHex("#FFFFFF");
    static readonly Color InkColor = Color.FromHex("#202124");
    static readonly Color MutedColor = Color.FromHex("#5F6368");
    static readonly Color BuyColor = Color.FromHex("#01875F");

    UiText? title, price, status;
    GameObject? buttons;

    public UiButton? BuyButton { get; private set; }
    public UiButton? CancelButton { get; private set; }

    /// <summary>The product on the sheet while it is open.</summary>
    public StoreProduct? Product { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf && Product != null;

    public event Action? BuyClicked;
    public event Action? CancelClicked;

    /// <summary>Builds the sheet under the store's object; it starts closed.</summary>
    internal static StoreDialog Create(GameObject owner)
    {
        var go = OverlayUi.Canvas(owner, "StoreDialog", SortOrder);
        var dialog = go.AddComponent<StoreDialog>();
        dialog.Build();
        ModalPanels.Mark(go, () => dialog.CancelButton?.OnClick.Invoke());
        go.SetActive(false);
        return dialog;
    }

    void Build()
    {
        // The shade catches every press, so the game underneath cannot be used while the sheet is up.
        OverlayUi.Image(OverlayUi.Stretched(GameObject, "Shade"), new Color(0, 0, 0, 0.55f));

        var sheet = OverlayUi.Placed(GameObject, "Sheet", anchor: new Vector2(0.5f, 1f), position: Vector2.Zero, size: new Vector2(680, 330));
        OverlayUi.Image(sheet, SheetColor);
        var top = new Vector2(0f, 0f);
        OverlayUi.Label(sheet, "Store", "Google Play", 22, MutedColor, TextAlign.MiddleLeft, anchor: top, position: new Vector2(32, 20), size: new Vector2(400, 30));
        OverlayUi.Label(sheet, "Note", "Desktop test store: nothing is charged", 16, MutedColor, TextAlign.MiddleRight,
            anchor: new Vector2(1f, 0f), position: new Vector2(-32, 20), size: new Vector2(360, 30));
        var rule = OverlayUi.Placed(sheet, "Rule", anchor: top, position: new Vector2(32, 62), size: new Vector2(616, 2));
        OverlayUi.Image(rule, Color.FromHex("#DADCE0"), blocksPointer: false);
        title = OverlayUi.Label(sheet, "Product", "", 30, InkColor, TextAlign.MiddleLeft, anchor: top, position: new Vector2(32, 84), size: new Vector2(460, 44));
        OverlayUi.Label(sheet, "App", "Marksman", 20, MutedColor, TextAlign.MiddleLeft, anchor: top, position: new Vector2(32, 130), size: new Vector2(460, 30));
        price = OverlayUi.Label(sheet, "Price", "", 30, InkColor, TextAlign.MiddleRight, anchor: new Vector2(1f, 0f), position: new Vector2(-32, 84), size: new Vector2(160, 44));
        status = OverlayUi.Label(sheet, "Status", "", 20, MutedColor, TextAlign.MiddleLeft, anchor: top, position: new Vector2(32, 180), size: new Vector2(616, 30));

        buttons = OverlayUi.Placed(sheet, "Buttons", anchor: new Vector2(0.5f, 1f), position: new Vector2(0, -28), size: new Vector2(616, 64));
        CancelButton = OverlayUi.Button(buttons, "Cancel", "Cancel", Color.FromHex("#F1F3F4"), BuyColor,
            anchor: new Vector2(0f, 0.5f), position: Vector2.Zero, size: new Vector2(296, 64), 26);
        BuyButton = OverlayUi.Button(buttons, "Buy", "Buy", BuyColor, Color.White,
            anchor: new Vector2(1f, 0.5f), position: Vector2.Zero, size: new Vector2(296, 64), 26);
        CancelButton.OnClick.AddListener(() => { if (IsOpen) CancelClicked?.Invoke(); });
        BuyButton.OnClick.AddListener(() => { if (IsOpen) BuyClicked?.Invoke(); });
    }

    /// <summary>Opens the sheet for a product; <paramref name="note"/> says when an automatic answer is coming.</summary>
    public void Show(StoreProduct product, string note)
    {
        Product = product;
        if (title != null) title.Text = product.Title;
        if (price != null) price.Text = product.PriceText;
        SetStatus(note, buttonsOn: true);
        GameObject.SetActive(true);
    }

    /// <summary>After "Buy": the sheet stays while the store works, without buttons.</summary>
    public void ShowProcessing() => SetStatus("Processing payment...", buttonsOn: false);

    public void Hide()
    {
        Product = null;
        GameObject.SetActive(false);
    }

    void SetStatus(string text, bool buttonsOn)
    {
        if (status != null) status.Text = text;
        if (BuyButton != null) BuyButton.Interactable = buttonsOn;
        if (CancelButton != null) CancelButton.Interactable = buttonsOn;
    }
}
