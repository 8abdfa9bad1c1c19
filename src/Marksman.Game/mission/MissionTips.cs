using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Shows a tip through whatever tips view the scene carries; a scene without one shows none.</summary>
internal static class MissionTips
{
    public static void Show(World world, string text, float seconds)
    {
        world.FindObjectOfType<ITipsView>()?.ShowTips(text, seconds);
    }
}
