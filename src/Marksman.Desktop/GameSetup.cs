using Marksman.Desktop.Showcase;
using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>What the executable runs: the scenes it knows, the one it opens with, and the demo's autopilot.</summary>
public sealed record GameSetup(Action<World> RegisterScenes, string FirstScene, Func<GameObject, Autopilot> AddAutopilot)
{
    /// <summary>Until the game's own scenes exist: the engine showcase and its tour.</summary>
    public static GameSetup Showcase { get; } = new(
        world => world.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build),
        ShowcaseScene.Name,
        go => go.AddComponent<ShowcaseAutopilot>());
}
