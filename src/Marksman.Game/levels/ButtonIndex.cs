using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the menu knows them
/// <summary>Marks a tab button of the main menu: its number and the zone it shows.</summary>
public sealed class ButtonIndex : Component
{
    public int order;
    public RectTransform? relateZone;
}
#pragma warning restore IDE1006
