using Marksman.Backend.Client;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The game's way to the backend: where it is, the session, and calls that run off the main
/// thread and hand their results back through the world's main-thread queue, so no frame ever
/// waits on the network. The address may still be on its way (a server starting in this process):
/// calls made before it is known wait for it off the main thread.
/// </summary>
public sealed class GameBackend : IDisposable
{
    readonly World world;
    readonly Task<BackendClient?> client;
    readonly CancellationTokenSource stopping = new();
    readonly object gate = new();
    readonly HashSet<Task> running = [];
    string? failure;
    volatile string? baseUrl;

    /// <param name="address">The backend's base address, or a failure message when there is none.</param>
    public GameBackend(World world, Task<string> address, BackendOptions options)
    {
        this.world = world;
        Options = options;
        client = address.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                failure = t.Exception?.GetBaseException().Message ?? "the backend was not started";
                Log.Error("The backend is not reachable: " + failure);
                return null;
            }
            baseUrl = t.Result;
            return (BackendClient?)new BackendClient(new BackendSettings
            {
                BaseUrl = t.Result,
                TitleId = options.TitleId,
                Timeout = TimeSpan.FromSeconds(options.TimeoutSeconds),
                ConnectTimeout = TimeSpan.FromSeconds(options.ConnectTimeoutSeconds),
            });
        }, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>A backend at a known address.</summary>
    public GameBackend(World world, string baseUrl, BackendOptions options) : this(world, Task.FromResult(baseUrl), options) { }

    public BackendOptions Options { get; }

    /// <summary>The base address once it is known; null while a server is still starting or when it failed.</summary>
    public string? BaseUrl => baseUrl;

    /// <summary>The session ticket of the last successful login.</summary>
    public string? SessionTicket => client.IsCompletedSuccessfully ? client.Result?.SessionTicket : null;

    public string? PlayFabId => client.IsCompletedSuccessfully ? client.Result?.PlayFabId : null;

    public bool IsLoggedIn => SessionTicket != null;

    /// <summary>Calls that have not handed their result back yet.</summary>
    public int InFlight { get { lock (gate) return running.Count; } }

    /// <summary>
    /// Runs <paramref name="call"/> off the main thread; <paramref name="done"/> gets its result on
    /// the main thread, between frames. It always gets one: a backend that cannot be reached gives
    /// a failed result within the client's timeouts.
    /// </summary>
    public void Run<T>(Func<BackendClient, CancellationToken, Task<BackendResult<T>>> call, Action<BackendResult<T>> done)
    {
        var token = stopping.Token;
        Task? work = null;
        work = Task.Run(async () =>
        {
            BackendResult<T> result;
            try
            {
                var c = await client.ConfigureAwait(false);
                result = c == null
                    ? BackendResult<T>.Fail(new BackendError { Error = BackendError.ConnectionError, ErrorCode = 2, ErrorMessage = "no backend: " + failure })
                    : await call(c, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException || !token.IsCancellationRequested)
            {
                result = BackendResult<T>.Fail(new BackendError { Error = "ClientError", ErrorCode = 1, ErrorMessage = e.Message });
            }
            if (!token.IsCancellationRequested) world.MainThread.Post(() => done(result));
        }, token);
        lock (gate) running.Add(work);
        work.ContinueWith(t => { lock (gate) running.Remove(t); }, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Waits (off the game loop, at exit) until the calls in flight are done, or the time is up.</summary>
    public bool WaitForCalls(TimeSpan limit)
    {
        Task[] now;
        lock (gate) now = [.. running];
        try { return Task.WaitAll(now, limit); }
        catch (AggregateException) { return true; }
    }

    public void Dispose()
    {
        stopping.Cancel();
        if (client.IsCompletedSuccessfully) client.Result?.Dispose();
    }
}
