using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The pieces of a built mission scene that tests, the autopilot and the benchmarks reach for.</summary>
public sealed record MissionSceneParts(
    MapLayout Layout, GameObject Scenery, PlayerRig Player, MissionHud Hud, Spwaner Spawner, GameManager Referee, AS_ActionCamera ActionCamera)
{
    /// <summary>The parts of the mission scene built last in a world (a scene is built into one world at a time).</summary>
    public static MissionSceneParts? Current(World world) => MissionScenes.LastBuilt(world);
}
