/*
 * Hosts the start, menu and loading scenes in one World that a test advances by hand at 60 frames
 * a second. The constructor puts the store, the fault reporter and the platform parts in place
 * before it registers the scenes; StartToMenu then runs the launch until a MenuManager exists.
 * Dispose throws if faults were reported, so a test can fail there after its asserts have passed.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

/// <summary>A world with the real start, menu and loading scenes, an in-memory store and the desktop stand-ins.</summary>
internal sealed class MenuGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public HostApplication App { get; } = new();
    public GamePlatform Platform => GamePlatform.Of(World);
    public KeyValueStore Store => World.Store!;
    public ReportedFaults Faults { get; }

    public MenuGame(KeyValueStore? store = null, string? assets = null, Func<string, string?>? environment = null)
    {
        World = new World();
        World.Store = store ?? KeyValueStore.InMemory();
        Faults = new ReportedFaults(World);
        Platform.Application = App;
        // By default every environment variable reads as unset, so the locale of the machine
        // cannot change the menu's language.
        Platform.Device = new DesktopDevice(environment: environment ?? (_ => null));
        MenuScenes.Register(World, assets ?? MenuScenes.AssetFolder);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Seconds(float seconds) => World.RunFor(seconds, Frame);

    /// <summary>Launches as the executable does and waits until the menu's first frame has run.</summary>
    public MenuManager StartToMenu()
    {
        World.Scenes.LoadImmediately(MenuScenes.Start);
        World.WaitFor("the start scene to go to the menu", () => World.Scenes.ActiveSceneName == MenuScenes.Menu, 2);
        Step(2);
        return MenuManager.instance ?? throw new InvalidOperationException("The menu scene has no menu.");
    }

    /// <summary>
    /// Looks only at the first object of that name: if it lacks the component this throws, even
    /// when a later namesake has one.
    /// </summary>
    public T Find<T>(string name) where T : class =>
        World.AllObjects().FirstOrDefault(o => o.Name == name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    public GameObject Object(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public bool Click(GameObject go)
    {
        // The result is taken before the extra frame, which lets the click's effects run before
        // the caller asserts.
        bool landed = World.Ui.Click(go);
        Step();
        return landed;
    }

    public void Dispose()
    {
        World.Dispose();
        Faults.ThrowIfAny();
    }
}
