using System.Numerics;
using Marksman.Engine;
using QuarloFramework.Services.Promotion;

namespace Marksman.Game;

/// <summary>
/// The promotion pictures built into the game, painted in code: the icons of the built-in
/// recommended-games list ("HighlyPromotionIcon/"), the built-in more-games list
/// ("LocalAdsList/LocalPromotionItemList") and the flashing frame of the promotion icon.
/// The built-in catalogue JSON is the text asset "HighlyPromotionLocalJson".
/// </summary>
public static class PromotionAssets
{
    public const string BlingFolder = "UIInterface/BlingBling/";

    static readonly (string Name, string PackageId, string Icon, string Back, string Front)[] BuiltIn =
    [
        ("Tank Rumble", "com.marksman.tankrumble", "tank_rumble_classic", "#55602E", "#C9B458"),
        ("Sky Ace", "com.marksman.skyace", "sky_ace_classic", "#24508A", "#F2F2F2"),
        ("Reef Diver", "com.marksman.reefdiver", "reef_diver_classic", "#0B4F66", "#F29E4C"),
    ];

    public static void Register(World world)
    {
        var list = new LocalPromotionItemList();
        for (int i = 0; i < BuiltIn.Length; i++)
        {
            var game = BuiltIn[i];
            var icon = Icon(game.Icon, i, Color.FromHex(game.Back), Color.FromHex(game.Front));
            world.Resources.Add(PromotionGameManager.IconFolder + game.Icon, icon);
            list.messageItemList.Add(new LocalPromotionInfo(game.Name, game.PackageId, icon));
        }
        world.Resources.Add(PromotionManager.BuiltInListResource, list);
        for (int f = 0; f < 6; f++) world.Resources.Add(BlingFolder + "Bling" + f, BlingFrame(f));
    }

    /// <summary>A 96 x 96 badge: a ring in the game's colours around its motif.</summary>
    static Sprite Icon(string name, int motif, Color back, Color front)
    {
        var sprite = new Sprite(name, 96, 96);
        var p = new SpritePainter(sprite);
        p.VerticalGradient(back * 1.25f, back * 0.8f);
        p.Circle(48, 48, 40, front.WithAlpha(0.25f));
        p.Circle(48, 48, 34, back);
        switch (motif)
        {
            case 0: // a tank
                p.Rect(22, 50, 52, 12, front);
                p.Rect(32, 40, 30, 10, front);
                p.Line(new Vector2(56, 44), new Vector2(80, 36), 4, front);
                for (int i = 0; i < 4; i++) p.Circle(28 + i * 13, 64, 5, Color.FromHex("#2A2A2A"));
                break;
            case 1: // a jet
                p.Polygon([new(18, 50), new(78, 46), new(78, 52), new(18, 54)], front);
                p.Polygon([new(40, 50), new(56, 50), new(36, 74), new(28, 74)], front);
                p.Polygon([new(40, 48), new(56, 48), new(36, 24), new(28, 24)], front);
                p.Polygon([new(18, 50), new(14, 38), new(22, 38), new(28, 50)], front);
                break;
            default: // a fish
                p.Circle(52, 48, 18, front);
                p.Polygon([new(36, 48), new(18, 34), new(18, 62)], front);
                p.Circle(60, 44, 3, Color.White);
                break;
        }
        sprite.Touch();
        return sprite;
    }

    /// <summary>One frame of the flashing ring around the promotion icon: a glow that turns with the frame.</summary>
    static Sprite BlingFrame(int frame)
    {
        var sprite = new Sprite("Bling" + frame, 112, 112);
        var p = new SpritePainter(sprite);
        for (int i = 0; i < 8; i++)
        {
            float a = (i + frame * 0.5f) * MathF.PI / 4;
            float glow = (i + frame) % 3 == 0 ? 1f : 0.45f;
            p.Circle(56 + MathF.Cos(a) * 50, 56 + MathF.Sin(a) * 50, 5, Color.FromHex("#FFD54A").WithAlpha(glow));
        }
        sprite.Touch();
        return sprite;
    }
}
