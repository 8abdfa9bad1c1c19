using System.Diagnostics;
using Marksman.Engine;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// Where this run's backend is, from the command line: the game's own server inside this process
/// (the default), a shared server at an address, or none (off, offline). At exit the newest cloud
/// record is sent before the server stops.
/// </summary>
public sealed class BackendLink
{
    /// <summary>How long the exit waits for the calls in flight (a login chain still running, the last uploads).</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    BackendLink(GameBackend? backend, EmbeddedServer? server)
    {
        Backend = backend;
        Server = server;
    }

    public GameBackend? Backend { get; }
    public EmbeddedServer? Server { get; }

    public static BackendLink Open(World world, LaunchOptions options, string dataDir)
    {
        var platform = GamePlatform.Of(world);
        if (options.DeviceId is { } id) platform.Settings.Backend.CustomId = id;
        if (options.Offline || options.Backend == LaunchOptions.BackendOff) return new BackendLink(null, null);
        var settings = platform.Settings;
        if (options.Backend is { } url)
            return Install(platform, new BackendLink(new GameBackend(world, url, settings.Backend), null));

        var store = settings.Store;
        string givenKey = store.SigningKeyPem;
        var server = EmbeddedServer.Start(dataDir, () =>
        {
            if (givenKey.Length > 0)
            {
                using var signer = new ReceiptSigner(givenKey);
                return signer.PublicKeyBase64;
            }
            // The store of this run signs with a key made here, so its receipts validate out of the box.
            var (privatePem, publicKey) = EmbeddedServer.NewStoreKey();
            world.MainThread.Post(() => { if (store.SigningKeyPem.Length == 0) store.SigningKeyPem = privatePem; });
            return publicKey;
        });
        return Install(platform, new BackendLink(new GameBackend(world, server.Address, settings.Backend), server));
    }

    static BackendLink Install(GamePlatform platform, BackendLink link)
    {
        platform.Backend = link.Backend;
        return link;
    }

    /// <summary>
    /// Lets the calls in flight finish (a short run may end before its login chain has brought the
    /// cloud record down), sends the record as it stands, waits for the uploads, then stops the
    /// client and the server. Bounded by <see cref="ExitWait"/>.
    /// </summary>
    public void Close(World world)
    {
        if (Backend == null) return;
        world.MakeCurrent();
        var clock = Stopwatch.StartNew();
        void Settle()
        {
            // A result handed back may start the next call of a chain: settled means neither is left.
            while ((Backend.InFlight > 0 || world.MainThread.Pending > 0) && clock.Elapsed < ExitWait)
            {
                Backend.WaitForCalls(TimeSpan.FromMilliseconds(50));
                world.RunMainThreadWork();
            }
        }
        Settle();
        var manager = PlayFabManager.Of(world);
        if (manager != null)
        {
            manager.SaveBeforeQuit();
            Settle();
            if (manager.UploadsOutstanding > 0) Log.Warning("The last cloud save was not acknowledged before exit; the next run uploads it.");
        }
        Backend.Dispose();
        Server?.StopAsync(TimeSpan.FromSeconds(5)).AsTask().Wait();
    }
}
