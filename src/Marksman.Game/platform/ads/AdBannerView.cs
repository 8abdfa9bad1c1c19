/*
 * Builds and fills the on-screen part of a banner, without deciding when to load or show it.
 * Create makes a hidden canvas holding frame, picture, badge and headline. Prepare must then
 * supply size, place and content before SetVisible turns the canvas on, and it may be called again
 * to put another ad into the same view.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The desktop network's banner: a painted creative of the banner's size at the top or bottom centre of the screen.</summary>
public sealed class AdBannerView : Component
{
    public const int SortOrder = 1800;

    /// <summary>
    /// Null until Create fills them; Prepare relies on that and does not check.
    /// </summary>
    GameObject? frame;
    UiImage? picture;
    UiText? headline;

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>The banner's rectangle on the canvas (canvas units).</summary>
    public Rect CanvasRect => frame?.RectTransform?.CanvasRect ?? default;

    internal static AdBannerView Create(GameObject owner)
    {
        var go = OverlayUi.Canvas(owner, "AdBanner", SortOrder);
        var view = go.AddComponent<AdBannerView>();
        view.frame = OverlayUi.Node(go, "Frame");
        OverlayUi.Image(view.frame, Color.FromHex("#202124"));
        // The inset of 2 units on each side leaves the frame's dark colour visible as a border.
        view.picture = OverlayUi.Image(OverlayUi.Stretched(view.frame, "Creative", 2, 2, 2, 2), Color.White, blocksPointer: false);
        var badge = OverlayUi.Placed(view.frame, "AdBadge", anchor: Vector2.Zero, position: new Vector2(6, 6), size: new Vector2(34, 20));
        OverlayUi.Image(badge, Color.FromHex("#F9C74F"), blocksPointer: false);
        OverlayUi.Label(badge, "Text", "Ad", 14, Color.FromHex("#202124"), TextAlign.MiddleCenter, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(34, 20));
        // This placement is provisional, as Prepare sets the headline's text, place and alignment
        // for each size.
        view.headline = OverlayUi.Label(view.frame, "Headline", "", 22, Color.White, TextAlign.LowerLeft,
            anchor: new Vector2(0f, 1f), position: new Vector2(10, -8), size: new Vector2(280, 60));
        go.SetActive(false);
        return view;
    }

    /// <summary>Sizes in canvas units, as the network defines them in density-independent pixels.</summary>
    public static Vector2 SizeOf(AdBannerSize size) => size switch
    {
        AdBannerSize.Large => new Vector2(320, 90),
        AdBannerSize.Rectangle => new Vector2(300, 250),
        AdBannerSize.SmartBanner => new Vector2(640, 50),
        _ => new Vector2(320, 50),
    };

    internal void Prepare(AdBannerSize size, AdBannerPosition position, Sprite creative, string words) =>
        Prepare(size, position == AdBannerPosition.Top ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f), Vector2.Zero, creative, words);

    /// <summary>Sizes and fills the banner: its pivot at <paramref name="anchor"/>, moved by <paramref name="position"/>.</summary>
    internal void Prepare(AdBannerSize size, Vector2 anchor, Vector2 position, Sprite creative, string words)
    {
        // Using the anchor as pivot keeps the banner inside the screen edge it is tied to. With
        // (0.5, 1) its bottom centre meets the screen's; with (0, 0) its top left corner lands at
        // position.
        frame!.RectTransform!.Place(anchor: anchor, position: position, size: SizeOf(size), pivot: anchor);
        picture!.Sprite = creative;
        bool strip = size == AdBannerSize.SmartBanner;
        // Only the rectangle and the strip show words. The other sizes get an empty text, which
        // also clears words left by an earlier call.
        headline!.Text = size == AdBannerSize.Rectangle || strip ? words : "";
        // On the strip the words start at 48, clear of the badge, which ends at 6 + 34 = 40.
        headline.RectTransform!.Place(anchor: strip ? new Vector2(0f, 0.5f) : new Vector2(0f, 1f), position: strip ? new Vector2(48, 0) : new Vector2(10, -8),
            size: strip ? new Vector2(420, 40) : new Vector2(280, 60), pivot: strip ? new Vector2(0f, 0.5f) : new Vector2(0f, 1f));
        headline.Alignment = strip ? TextAlign.MiddleLeft : TextAlign.LowerLeft;
    }

    internal void SetVisible(bool visible) => GameObject.SetActive(visible);
}
