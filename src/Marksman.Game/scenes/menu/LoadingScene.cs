using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The "Loading" scene: a plain screen while the scene named in the game values loads.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        var canvas = MenuUi.Canvas(world, "LoadingCanvas", 0);
        MenuUi.Image(MenuUi.Stretch("Background", canvas), MenuArt.Ink);
        MenuUi.Text(MenuUi.Centered("Text", canvas, 600, 60), "Loading", 36, TextAlign.MiddleCenter, MenuArt.Amber, "Loading");
        canvas.AddComponent<Loading>();
    }
}
