using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Shop;

/// <summary>A test game with the store gateway on a surviving object over the desktop store, recording the store events.</summary>
internal sealed class StoreTestGame : IDisposable
{
    public TestGame Game { get; } = new();
    public PurchaseManage Gateway { get; }
    public World World => Game.World;
    public StoreSettings Settings => Game.Platform.Settings.Store;
    public List<string> Successes { get; } = [];
    public List<string> Failures { get; } = [];

    public StoreTestGame(Action<StoreSettings>? configure = null)
    {
        Settings.InitializeSeconds = 0.5f;
        Settings.AutoAnswerSeconds = 0;
        Settings.ProcessingSeconds = 0;
        configure?.Invoke(Settings);
        var bus = EventDispatcher.GetInstance().GetEventManagerInstance;
        bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, Successes.Add);
        bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseFailed, Failures.Add);
        Gateway = new GameObject("PurchaseManage", World).AddComponent<PurchaseManage>();
    }

    public SimulatedStore Store => (SimulatedStore)Game.Platform.StoreService!;

    /// <summary>Past the gateway's 2-second delay and the store's start-up.</summary>
    public void StartStore() => World.RunFor(2.6f, TestGame.Frame);

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
