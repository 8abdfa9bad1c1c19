using System.Collections;
using Marksman.Backend.Client;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The game's client of its backend: logs in with the device's id on its first frame (and again,
/// with growing pauses, until a login succeeds), then runs the login chain: own ranks, own
/// profile, own user data with the cloud save, title data. Every call runs through
/// <see cref="GameBackend.Run{T}"/>, so results and the callbacks below arrive on the main thread.
/// Without a backend (off, offline) every operation quietly does nothing.
/// </summary>
public sealed partial class PlayFabManager : Component, ILeaderboards, ICloudSaveClient
{
    public static PlayFabManager? instance => WorldInstance<PlayFabManager>.Current;

    LoginResult? _loginResult;
    bool _isLoginedPlayFab;
    double loginRetrySeconds;
    TaskHandle? loginRetry;

    /// <summary>Logins tried so far in this run (the first and every retry).</summary>
    public int LoginAttempts { get; private set; }

    public bool IsLoginedPlayFab
    {
        get => _isLoginedPlayFab;
        set => _isLoginedPlayFab = value;
    }

    GamePlatform Platform => GamePlatform.Of(World);
    GameBackend? Backend => Platform.Backend;
    BackendOptions Options => Platform.Settings.Backend;
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;
    static ArchiveData Archive => ArchiveData.GetInstance();

    /// <summary>The live manager of a world, or null.</summary>
    public static PlayFabManager? Of(World world) => WorldInstance<PlayFabManager>.Of(world) is { IsDestroyed: false } m ? m : null;

    /// <summary>Puts the manager on an object of its own that survives scene loads (once per world).</summary>
    public static PlayFabManager Install(World world)
    {
        if (Of(world) is { } live) return live;
        var go = new GameObject("PlayFabManager", world);
        return go.AddComponent<PlayFabManager>();
    }

    protected override void OnCreate()
    {
        World.DontDestroyOnLoad(GameObject);
        WorldInstance<PlayFabManager>.Set(this);
        Platform.Leaderboards = this;
        Platform.CloudSave = this;
    }

    protected override void OnDestroy()
    {
        WorldInstance<PlayFabManager>.Clear(this);
        if (Platform.Leaderboards == this) Platform.Leaderboards = null;
        if (Platform.CloudSave == this) Platform.CloudSave = null;
    }

    protected override void OnStart() => LoginPlayFab_Local();

    // ----- Login and the login chain -----

    /// <summary>The custom id of the login: the option when set, else the device's identifier.</summary>
    public string CustomId => Options.CustomId.Length > 0 ? Options.CustomId : Platform.Device.DeviceUniqueIdentifier;

    public void LoginPlayFab_Local()
    {
        var backend = Backend;
        if (backend == null || IsLoginedPlayFab) return;
        LoginAttempts++;
        var request = new LoginWithCustomIDRequest { CustomId = CustomId, CreateAccount = true };
        backend.Run((c, ct) => c.LoginWithCustomIDAsync(request, ct), result =>
        {
            if (IsDestroyed) return;
            if (result.Success) PlayFabLoginResult(result.Data!);
            else
            {
                PlayFabFailedCalllBack(result.Error!);
                RetryLoginLater(result.Error!);
            }
        });
    }

    /// <summary>A server that is down or busy gets asked again, each pause twice the last, up to the most.</summary>
    void RetryLoginLater(BackendError error)
    {
        loginRetrySeconds = loginRetrySeconds <= 0 ? Options.RetryFirstSeconds : Math.Min(loginRetrySeconds * 2, Options.RetryMostSeconds);
        double wait = Math.Max(loginRetrySeconds, error.RetryAfterSeconds ?? 0);
        Log.Info($"PlayFab login: trying again in {wait:0.#} s");
        StopTask(loginRetry);
        loginRetry = StartTask(After(wait, LoginPlayFab_Local));
    }

    static IEnumerator After(double seconds, Action action)
    {
        yield return new WaitRealSeconds((float)seconds);
        action();
    }

    public void PlayFabLoginResult(LoginResult result)
    {
        _loginResult = result;
        IsLoginedPlayFab = true;
        loginRetrySeconds = 0;
        Log.Info($"PlayFab login: {result.PlayFabId}{(result.NewlyCreated ? " (new account)" : "")}");
        Bus.TriggerEvent(EventStringEnum.OnPlayFabLoginSuccess);

        GetLeaderboardForUserCharacters(_globardHeadShotLeaderBoardName);
        GetLeaderboardForUserCharacters(_globardKillLeaderBoardName);
        GetPlayerProfileInfo(GetSelfPlayFabId(), null);
        GetSelfPlubishData();
        LoadTitleData();
    }

    /// <summary>Reads the remote title configuration; the promotion side of the game supplies it.</summary>
    partial void LoadTitleData();

    public string GetSelfPlayFabId() =>
        _loginResult is { PlayFabId.Length: > 0 } login ? login.PlayFabId : "null";

    public void PlayFabFailedCalllBack(BackendError error) =>
        Log.Error("PlayFab Error CallBack " + error.ErrorCode + " request Error Des: " + error.GenerateErrorReport());

    /// <summary>Sends a title event when logged in; the desktop build counts as a release platform.</summary>
    public void TriggerPlayfabCustomEvent(string name)
    {
        var backend = Backend;
        if (backend == null || !IsLoginedPlayFab) return;
        backend.Run((c, ct) => c.WriteTitleEventAsync(new WriteTitleEventRequest { EventName = name }, ct), r =>
        {
            if (r.Success) Log.Debug("Title event sent: " + name);
            else Log.Info($"Title event {name} not sent: {r.Error!.GenerateErrorReport()}");
        });
    }

    public void TriggerCustomEvent(string name) { }

    /// <summary>The server's answer to a ticket that has expired (sessions last a day).</summary>
    public const string SessionExpired = "InvalidSessionTicket";

    bool renewing;

    /// <summary>
    /// Runs a call when a backend exists; the result reaches <paramref name="done"/> on the main
    /// thread while this manager lives. An expired session is renewed by logging in again.
    /// </summary>
    void Call<T>(Func<BackendClient, CancellationToken, Task<BackendResult<T>>> call, Action<BackendResult<T>> done)
    {
        var backend = Backend;
        if (backend == null) return;
        backend.Run(call, r =>
        {
            if (IsDestroyed) return;
            if (!r.Success && r.Error!.Error == SessionExpired) RenewSession();
            done(r);
        });
    }

    /// <summary>A new ticket for a long-running game; uploads that waited go again once it is there.</summary>
    void RenewSession()
    {
        var backend = Backend;
        if (renewing || backend == null) return;
        renewing = true;
        var request = new LoginWithCustomIDRequest { CustomId = CustomId, CreateAccount = true };
        backend.Run((c, ct) => c.LoginWithCustomIDAsync(request, ct), r =>
        {
            renewing = false;
            if (IsDestroyed) return;
            if (!r.Success)
            {
                PlayFabFailedCalllBack(r.Error!);
                return;
            }
            _loginResult = r.Data;
            Log.Info("PlayFab session renewed");
            ResendWaitingUploads();
        });
    }
}
#pragma warning restore IDE1006
