namespace Marksman.Engine;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (others mean Left), vertical fills
/// Bottom or Top (others mean Bottom); a radial fill starts pointing at the named side.
/// </summary>
public enum FillOrigin { Bottom, Top, Left, Right }
