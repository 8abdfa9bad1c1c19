using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

/// <summary>A fresh world with an in-memory store, the desktop stand-ins and empty scenes by the game's names.</summary>
internal sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly string[] SceneNames = ["Start", "Loading", "Menu", "changjing0", "changjing1", "changjing2", "changjing3"];

    public World World { get; }
    public HostApplication App { get; } = new();
    public GamePlatform Platform => GamePlatform.Of(World);
    public KeyValueStore Store => World.Store!;

    /// <summary>Reported exceptions fail the test unless it expects them here.</summary>
    public ReportedFaults Faults { get; }

    public TestGame(KeyValueStore? store = null)
    {
        World = new World();
        World.Store = store ?? KeyValueStore.InMemory();
        Faults = new ReportedFaults(World);
        Platform.Application = App;
        Platform.Device = new DesktopDevice(environment: _ => null);
        foreach (var name in SceneNames) World.Scenes.Register(name, _ => { });
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps frames until the condition holds; fails by <paramref name="what"/> when it does not within <paramref name="seconds"/>.</summary>
    public void WaitFor(string what, Func<bool> condition, float seconds) => World.WaitFor(what, condition, seconds);

    public void Dispose()
    {
        World.Dispose();
        Faults.ThrowIfAny();
    }
}
