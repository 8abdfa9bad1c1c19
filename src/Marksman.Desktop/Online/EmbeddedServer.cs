using System.Security.Cryptography;
using Marksman.Server;

namespace Marksman.Desktop;

/// <summary>
/// The game's own server, run inside the game's process on a free loopback port and storing in
/// the data folder's "server" folder. It starts off the main thread; <see cref="Address"/> ends
/// with its base address, or fails with the reason it could not start.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string FolderName = "server";

    readonly Task<ServerHost> host;

    EmbeddedServer(Task<ServerHost> host)
    {
        this.host = host;
        Address = host.ContinueWith(t => t.Result.BaseUrl, TaskScheduler.Default);
    }

    public Task<string> Address { get; }

    /// <summary>The running server, once it has started (tests and the admin lines read it).</summary>
    public ServerHost? Host => host.IsCompletedSuccessfully ? host.Result : null;

    /// <param name="storePublicKey">
    /// Gives the public key of the store's receipts; it may take its time (a key made for this run)
    /// and runs off the main thread.
    /// </param>
    public static EmbeddedServer Start(string dataDir, Func<string> storePublicKey) =>
        new(Task.Run(async () =>
        {
            var settings = new ServerSettings
            {
                Urls = "http://127.0.0.1:0",
                DataDir = Path.Combine(dataDir, FolderName),
                GooglePlayPublicKey = storePublicKey(),
                // On loopback no address tells where the player is; the locale's country does.
                DefaultCountryCode = Marksman.Game.SystemLanguageDetector.Region(Environment.GetEnvironmentVariable) ?? "",
            };
            Directory.CreateDirectory(settings.DataDir);
            return await ServerHost.StartAsync(settings, quiet: true);
        }));

    /// <summary>A fresh RSA key for the store of this run: its private PEM and public key (Base64 DER).</summary>
    public static (string privatePem, string publicBase64) NewStoreKey()
    {
        using var rsa = RSA.Create(2048);
        return (rsa.ExportRSAPrivateKeyPem(), Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>Stops the server, waiting at most <paramref name="limit"/> for it.</summary>
    public async ValueTask StopAsync(TimeSpan limit)
    {
        try
        {
            var started = await host.WaitAsync(limit);
            await started.DisposeAsync().AsTask().WaitAsync(limit);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Marksman.Engine.Log.Warning($"The game's server did not stop cleanly: {e.GetBaseException().Message}");
        }
    }

    public ValueTask DisposeAsync() => StopAsync(TimeSpan.FromSeconds(5));
}
