/*
 * Writes GameValue.level into its text node once, on start; a level chosen later does not change
 * the shown number.
 */
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>Shows the chosen level in a mission.</summary>
public sealed class LevelText : Component
{
    public UiText? levelText;

    protected override void OnStart()
    {
        if (levelText != null) levelText.Text = GameValue.level.ToString(CultureInfo.InvariantCulture);
    }
}
#pragma warning restore IDE1006
