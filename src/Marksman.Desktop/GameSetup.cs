using Marksman.Desktop.Showcase;
using Marksman.Engine;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>What the executable runs: the scenes it knows, the one it opens with, and the demo's autopilot.</summary>
public sealed record GameSetup(Action<World> RegisterScenes, string FirstScene, Func<GameObject, Autopilot> AddAutopilot)
{
    /// <summary>The game: from the start scene through the menu; the demo picks a level and presses play.</summary>
    public static GameSetup Game { get; } = new(
        world =>
        {
            MenuScenes.Register(world);
            MissionScenes.Register(world);
        },
        MenuScenes.Start,
        go =>
        {
            // The menu's pilot chooses level 1 of map 1 and presses play; the mission's plays it and the next.
            go.AddComponent<MissionAutopilot>();
            return go.AddComponent<MenuAutopilot>();
        });

    /// <summary>The engine showcase and its tour (--showcase).</summary>
    public static GameSetup Showcase { get; } = new(
        world => world.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build),
        ShowcaseScene.Name,
        go => go.AddComponent<ShowcaseAutopilot>());
}
