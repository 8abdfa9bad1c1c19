/*
 * Starts the real server for tests and talks to it over HTTP. StartAsync gets a fresh store,
 * adjusts the settings, starts the host on a manual clock and wraps them all in one instance that
 * owns them. SharedAsync keeps one such instance per store until the process ends, so its users
 * must not dispose it, change its settings or move its clock. CallAsync carries the client calls,
 * and the player and statistics helpers build on it.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Marksman.Server.Tests;

/// <summary>A real server on a loopback port over a fresh store, and a raw HTTP client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// GetOrAdd may run its factory twice in a race, but only the stored Lazy is awaited, so just
    /// one server starts per store.
    /// </summary>
    static readonly ConcurrentDictionary<StoreKind, Lazy<Task<TestServer>>> Shared = new();

    readonly Func<Task> removeStore;

    public ServerHost Host { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    public StoreKind Store { get; }
    public string BaseUrl => Host.BaseUrl;
    public ServerContext Context => Host.Context;

    TestServer(ServerHost host, ManualClock clock, StoreKind store, Func<Task> removeStore)
    {
        Host = host;
        Clock = clock;
        Store = store;
        this.removeStore = removeStore;
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
    }

    /// <summary>A server of its own, for tests that change settings or move the clock.</summary>
    public static async Task<TestServer> StartAsync(StoreKind store, Action<ServerSettings>? configure = null)
    {
        var (settings, remove) = await Stores.FreshAsync(store);
        // Limits are off by default because tests call fast from a single address; configure runs
        // afterwards, so a test can switch them on again.
        settings.RateLimitPerAddress = 0;
        settings.RateLimitPerTicket = 0;
        // Ranking cases post any totals; the cap on one post's rise has its own cases.
        settings.MaxStatisticIncrease = 0;
        configure?.Invoke(settings);
        var clock = new ManualClock();
        var host = await ServerHost.StartAsync(settings, clock, quiet: true);
        return new TestServer(host, clock, store, remove);
    }

    /// <summary>One server per store for the whole run; tests on it use players and names of their own.</summary>
    public static Task<TestServer> SharedAsync(StoreKind store)
    {
        // Checked ahead of the cache, so a skip does not leave a failed task in it.
        Stores.SkipIfMissing(store);
        return Shared.GetOrAdd(store, s => new Lazy<Task<TestServer>>(async () =>
        {
            var server = await StartAsync(s);
            // No test owns the shared server, so it is cleaned up at process exit, with ten
            // seconds at most so that a hanging stop cannot block the run.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
            return server;
        })).Value;
    }

    public static string Unique(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N")[..12];

    public async Task<ApiAnswer> CallAsync(string operation, object? body, string? ticket = null, string contentType = "application/json")
    {
        // A string goes out as it is, which lets tests send broken JSON; other objects are
        // serialized, and null becomes an empty object.
        var text = body as string ?? JsonSerializer.Serialize(body ?? new { });
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation)
        {
            Content = new StringContent(text, Encoding.UTF8),
        };
        // Parsed from the argument so that a test can send a wrong type or add a charset.
        request.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        if (ticket != null) request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        using var answer = await Http.SendAsync(request);
        var json = await answer.Content.ReadAsStringAsync();
        return new ApiAnswer(answer.StatusCode, JsonDocument.Parse(json).RootElement.Clone(), answer.Headers);
    }

    /// <summary>
    /// Without an id a new account is made; passing a known one logs in to the same account again
    /// with another ticket.
    /// </summary>
    public async Task<TestPlayer> NewPlayerAsync(string? customId = null)
    {
        customId ??= Unique("device");
        var a = (await CallAsync("LoginWithCustomID", new { TitleId = "T", CustomId = customId, CreateAccount = true })).Ok();
        return new TestPlayer(a.Data.GetProperty("PlayFabId").GetString()!, a.Data.GetProperty("SessionTicket").GetString()!, customId);
    }

    public async Task PostAsync(TestPlayer p, string statistic, int value) =>
        (await CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = statistic, Value = value } } }, p.Ticket)).Ok();

    public async ValueTask DisposeAsync()
    {
        // The order matters: the client first, then the host, and the store last, when nothing is
        // using it any more.
        Http.Dispose();
        await Host.DisposeAsync();
        await removeStore();
    }
}
