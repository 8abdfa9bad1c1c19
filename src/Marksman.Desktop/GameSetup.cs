using Marksman.Desktop.Showcase;
using Marksman.Engine;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>What the executable runs: the scenes it knows, the one it opens with, and the demo's autopilot.</summary>
public sealed record GameSetup(Action<World> RegisterScenes, string FirstScene, Func<GameObject, Autopilot> AddAutopilot)
{
    /// <summary>The game: from the start scene through the menu; the demo picks level 1, plays it, and plays the next.</summary>
    public static GameSetup Game { get; } = new(
        world =>
        {
            MenuScenes.Register(world);
            MissionScenes.Register(world);
            world.Scenes.CollectGarbageAfterLoad = true;
            ShippedData.ReportAtStart();
        },
        MenuScenes.Start,
        go => go.AddComponent<MissionDemoAutopilot>());

    /// <summary>The engine showcase and its tour (--showcase).</summary>
    public static GameSetup Showcase { get; } = new(
        world => world.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build),
        ShowcaseScene.Name,
        go => go.AddComponent<ShowcaseAutopilot>());
}
