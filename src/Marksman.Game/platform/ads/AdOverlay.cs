using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The full-screen ad of the desktop network: a painted creative over the whole window, an "Ad"
/// badge, a count-down, a close button and, for rewarded videos, a progress bar. It shows what
/// the network tells it and reports the close button; the rules live in the network.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortOrder = 1900;

    UiImage? creative, progress;
    UiText? headline, tagline, countdown, actionText;
    GameObject? progressBar;

    public UiButton? CloseButton { get; private set; }
    public UiButton? ActionButton { get; private set; }

    /// <summary>True while a rewarded video is on screen, false for an interstitial.</summary>
    public bool IsRewarded { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The count-down text as shown ("Close in 3", "Reward in 5").</summary>
    public string CountdownText => countdown?.Text ?? "";

    public event Action? CloseClicked;

    internal static AdOverlay Create(GameObject owner)
    {
        var go = OverlayUi.Canvas(owner, "AdOverlay", SortOrder);
        // A video plays to its end: the back key waits.
        ModalPanels.Mark(go, null);
        var overlay = go.AddComponent<AdOverlay>();
        overlay.Build();
        go.SetActive(false);
        return overlay;
    }

    void Build()
    {
        OverlayUi.Image(OverlayUi.Stretched(GameObject, "Backdrop"), Color.Black);
        creative = OverlayUi.Image(OverlayUi.Stretched(GameObject, "Creative"), Color.White, blocksPointer: false);

        var badge = OverlayUi.Placed(GameObject, "AdBadge", anchor: Vector2.Zero, position: new Vector2(24, 24), size: new Vector2(56, 32));
        OverlayUi.Image(badge, Color.FromHex("#F9C74F"), blocksPointer: false);
        OverlayUi.Label(badge, "Text", "Ad", 20, Color.FromHex("#202124"), TextAlign.MiddleCenter, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(56, 32));

        // The words sit on a dark band of their own: over a light creative (snow) they were unreadable.
        var caption = OverlayUi.Placed(GameObject, "Caption", anchor: new Vector2(0f, 1f), position: new Vector2(0, -40), size: new Vector2(880, 210));
        OverlayUi.Image(caption, new Color(0.05f, 0.06f, 0.08f, 0.62f), blocksPointer: false);

        headline = OverlayUi.Label(GameObject, "Headline", "", 64, Color.White, TextAlign.LowerLeft,
            anchor: new Vector2(0f, 1f), position: new Vector2(48, -150), size: new Vector2(760, 80));
        tagline = OverlayUi.Label(GameObject, "Tagline", "", 28, Color.White, TextAlign.UpperLeft,
            anchor: new Vector2(0f, 1f), position: new Vector2(48, -66), size: new Vector2(760, 80));

        ActionButton = OverlayUi.Button(GameObject, "Action", "PLAY NOW", Color.FromHex("#34A853"), Color.White,
            anchor: new Vector2(1f, 1f), position: new Vector2(-48, -60), size: new Vector2(240, 72), 30);
        actionText = ActionButton.GameObject.Transform.Find("Text")?.GameObject.GetComponent<UiText>();
        ActionButton.OnClick.AddListener(() => Log.Info("Ad: the player tapped the advertised game."));

        var chip = OverlayUi.Placed(GameObject, "Countdown", anchor: new Vector2(1f, 0f), position: new Vector2(-100, 24), size: new Vector2(200, 44));
        OverlayUi.Image(chip, new Color(0, 0, 0, 0.6f), blocksPointer: false);
        countdown = OverlayUi.Label(chip, "Text", "", 22, Color.White, TextAlign.MiddleCenter, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(200, 44));

        CloseButton = OverlayUi.Button(GameObject, "Close", "X", new Color(0, 0, 0, 0.7f), Color.White,
            anchor: new Vector2(1f, 0f), position: new Vector2(-24, 24), size: new Vector2(56, 44), 26);
        CloseButton.OnClick.AddListener(() => { if (IsOpen) CloseClicked?.Invoke(); });

        progressBar = OverlayUi.Placed(GameObject, "Progress", anchor: new Vector2(0.5f, 1f), position: Vector2.Zero, size: new Vector2(1280, 8));
        progressBar.RectTransform!.AnchorMin = new Vector2(0, 1);
        progressBar.RectTransform.AnchorMax = new Vector2(1, 1);
        progressBar.RectTransform.SizeDelta = new Vector2(0, 8);
        OverlayUi.Image(progressBar, new Color(1, 1, 1, 0.25f), blocksPointer: false);
        var fill = OverlayUi.Stretched(progressBar, "Fill");
        progress = OverlayUi.Image(fill, Color.FromHex("#F9C74F"), blocksPointer: false);
        progress.Type = ImageType.Filled;
        progress.FillMethod = ImageFillMethod.Horizontal;
        progress.FillOrigin = FillOrigin.Left;
    }

    internal void Open(bool rewarded, Sprite picture, AdArt.Creative words)
    {
        IsRewarded = rewarded;
        if (creative != null) creative.Sprite = picture;
        if (headline != null) headline.Text = words.Headline;
        if (tagline != null) tagline.Text = words.Tagline;
        if (actionText != null) actionText.Text = words.Action;
        progressBar?.SetActive(rewarded);
        SetProgress(0);
        GameObject.SetActive(true);
    }

    internal void SetCountdown(string text)
    {
        if (countdown == null) return;
        countdown.Text = text;
        // The chip goes with its text, once an interstitial may be closed.
        countdown.GameObject.Transform.Parent?.GameObject.SetActive(text.Length > 0);
    }

    internal void SetClosable(bool closable) => CloseButton?.GameObject.SetActive(closable);

    internal void SetProgress(float amount)
    {
        if (progress != null) progress.FillAmount = amount;
    }

    internal void Close() => GameObject.SetActive(false);
}
