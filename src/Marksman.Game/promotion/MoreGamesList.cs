using Marksman.Engine;
using QuarloFramework.Services.Promotion;

namespace Marksman.Game;

/// <summary>The more-games panel's list: a <see cref="MoreGameItem"/> per game of the promotion service's list, rebuilt each time it opens.</summary>
public sealed class MoreGamesList : Component
{
    public Transform? grid;
    public Template? itemTemplate;

    public int Count => grid?.ChildCount ?? 0;

    protected override void OnEnable()
    {
        if (grid == null || itemTemplate == null) return;
        foreach (var child in grid.Children.ToArray()) World.DestroyImmediate(child.GameObject);
        foreach (var entry in PromotionManager.Instance.GetMoreGameIconListWithOutSelf().Take(8))
        {
            var cell = itemTemplate.Instantiate(World);
            cell.Transform.SetParent(grid, worldPositionStays: false);
            cell.GetComponent<MoreGameItem>()?.UpdateMoreGameItem(entry);
        }
    }
}
