using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Rebuilds a quick-shop grid each time its panel comes up, so counts and owned guns are current.</summary>
public sealed class RefreshOnEnable : Component
{
    public ShopPanel? shopPanel;

    protected override void OnEnable() => shopPanel?.Refresh();
}
