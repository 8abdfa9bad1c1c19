using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The start scene: the title over a painted dusk seen through a scope, while the process-wide
/// objects come up (game flow, profile, backend client, messages), the language is chosen, crash reports start,
/// and half a second later the lobby takes the player to the menu.
/// </summary>
public static class StartScene
{
    public static void Build(World world)
    {
        // Process-wide: each keeps itself across scenes, and a second copy removes itself.
        new GameObject("GameLogic", world).AddComponent<GameLogic>();
        _ = Player.CurrentUser;
        EconomyServices.Install(world);
        PlayFabManager.Install(world);
        PromotionAssets.Register(world);
        _ = PromotionGameManager.Instance;
        _ = QuarloFramework.Services.Promotion.PromotionManager.Instance;
        // The weapon records of the shipped game data file, read once per run.
        new GameObject("WeaponManagerContainer", world).AddComponent<WeaponManager>();

        var services = new GameObject("Start", world);
        var languages = services.AddComponent<InitLanuages>();
        var known = Localization.knownLanguages;
        if (known.Count > 0) languages._localizationedLanuages = [.. known];
        services.AddComponent<SetFPS>();
        services.AddComponent<CrashlyticsInit>();
        services.AddComponent<LoadLobby>();

        BuildMessages(world);
        BuildTitle(world);
    }

    static void BuildTitle(World world)
    {
        var canvas = MenuUi.Canvas(world, "TitleCanvas", 0);
        var back = MenuUi.Stretch("Backdrop", canvas);
        var picture = MenuUi.Image(back, Color.White, MenuArt.Title);

        var logo = MenuUi.Node("Logo", canvas, 0, 0, 640, 720);
        MenuUi.Label("Title", logo, 80, 196, 560, 120, "MARKSMAN", 104, TextAlign.MiddleLeft, MenuArt.Amber);
        MenuUi.Label("Tagline", logo, 86, 316, 520, 44, "One shot. One target.", 30, TextAlign.MiddleLeft, MenuArt.Paper, "TitleTagline");
        MenuUi.Image(MenuUi.Node("Rule", logo, 86, 372, 360, 3), MenuArt.Amber.WithAlpha(0.8f));

        var status = canvas.AddComponent<RunBackGround>();
        status._backRawImage = picture;
        status._onStateTexture = MenuArt.Title;
        status._offStateTexture = MenuArt.TitleDim;
        status.logoImage = logo;

        var bottom = MenuUi.Node("Bottom", canvas, 0, 0, 600, 60);
        bottom.RectTransform!.Place(anchor: new Vector2(0, 1), position: new Vector2(86, -40), size: new Vector2(600, 40), pivot: new Vector2(0, 1));
        MenuUi.Text(bottom, "Loading...", 24, TextAlign.MiddleLeft, MenuArt.Paper.WithAlpha(0.85f), "Starting");
        canvas.AddComponent<StartScreen>().background = status;
    }

    /// <summary>The process-wide pop-up messages, on their own canvas above everything else.</summary>
    static void BuildMessages(World world)
    {
        var canvas = MenuUi.Canvas(world, "Messages", 90);
        var message = canvas.AddComponent<Message>();
        message.popupMessage = new Template("PopupMessage", w =>
        {
            var popup = new GameObject("PopupMessage", true, w);
            popup.RectTransform!.Place(anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(620, 64), pivot: new Vector2(0.5f, 0.5f));
            MenuUi.Panel(popup, MenuArt.Ink.WithAlpha(0.9f), raycast: false);
            MenuUi.Text(MenuUi.Stretch("Text", popup), "", 26);
            return popup;
        });
    }
}
