namespace Marksman.Engine;

/// <summary>
/// Bakes the scene's walkable grid over <see cref="Area"/> once the scene's colliders exist (put it
/// on the scene's last-built object: creation calls run in build order) and hands it to
/// <see cref="PhysicsWorld.Navigation"/>, so no path search samples the world during play.
/// </summary>
public sealed class NavigationBake : Component
{
    public Bounds Area { get; set; }
    public NavigationBakeSettings? Settings { get; set; }
    public NavigationGrid? Grid { get; private set; }

    protected internal override void OnCreate()
    {
        Grid = NavigationGrid.Bake(World.Physics, Area, Settings);
        World.Physics.Navigation = Grid;
    }

    protected internal override void OnDestroy()
    {
        if (World.Physics.Navigation == Grid) World.Physics.Navigation = null;
    }
}
