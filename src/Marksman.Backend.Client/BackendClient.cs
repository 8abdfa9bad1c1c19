/*
 * Posts each Client API operation as JSON and turns the answer, or the lack of one, into a
 * BackendResult. The public operations hand their request to CallAsync, which checks for a login,
 * sends under a deadline and passes the text to Interpret. A failed send goes to NoAnswer, which
 * makes an error of it or lets the exception through. LoginWithCustomIDAsync has to succeed first,
 * because the SessionTicket it stores goes out with the later operations. DownloadAsync stands
 * apart from this path: it needs no login and returns raw bytes.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marksman.Backend.Client;

/// <summary>
/// Typed calls of the Client API operations the game uses. Every call ends with a result,
/// never an exception: a server that is down or silent gives a failed result within the
/// configured timeouts. Results can be handed to callbacks through <see cref="Then{T}"/>.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>
    /// PromotionClient uses these options too, so a change reaches both endpoints. Null properties
    /// are left out of a request, but null dictionary values are still written, which is how
    /// UpdateUserDataRequest can name a key to remove. Enums travel by name, such as "Public".
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };

    readonly HttpClient http;
    /// <summary>
    /// BaseUrl and ConnectTimeout are applied once, in the constructor, while Timeout and TitleId
    /// are read anew in each call. Changing BaseUrl later alters the text of connection errors, not
    /// where requests go.
    /// </summary>
    readonly BackendSettings settings;

    public BackendClient(BackendSettings settings, HttpMessageHandler? handler = null)
    {
        // A handler passed in replaces the default one whole, so ConnectTimeout then has no effect
        // on connecting.
        this.settings = settings;
        http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = settings.ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            // The slash matters when BaseUrl has a path: "Client/X" resolved against "host/api"
            // would replace "api", against "host/api/" it is appended. HttpClient's own timeout is
            // off because each call sets its deadline from the settings; a second clock here could
            // cut a longer one short, and NoAnswer would take that for a failed connect.
            BaseAddress = new Uri(settings.BaseUrl.TrimEnd('/') + "/"),
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Where callbacks given to <see cref="Then{T}"/> run; by default on the thread that finished the call.</summary>
    public Action<Action> Dispatcher { get; set; } = a => a();

    /// <summary>
    /// Null until a login succeeds. A later login that fails leaves the earlier ticket and
    /// PlayFabId in place.
    /// </summary>
    public string? SessionTicket { get; private set; }
    public string? PlayFabId { get; private set; }
    public bool IsLoggedIn => SessionTicket != null;

    /// <summary>Runs <paramref name="callback"/> through the <see cref="Dispatcher"/> once the call is done.</summary>
    public void Then<T>(Task<BackendResult<T>> call, Action<BackendResult<T>> callback) =>
        call.ContinueWith(t =>
        {
            // Only the caller's own cancellation ends a call without a result; the callback still hears of it.
            var result = t.IsCompletedSuccessfully
                ? t.Result
                : BackendResult<T>.Fail(new BackendError { Error = "Cancelled", ErrorCode = 1, ErrorMessage = "the call was cancelled" });
            // The continuation is queued to the thread pool, whatever thread called Then.
            // Dispatcher is read only now, when the call is done, so a game that needs callbacks
            // on its main thread must have set it by then.
            Dispatcher(() => callback(result));
        }, TaskScheduler.Default);

    /// <summary>
    /// Runs anonymously, since there is no ticket to send yet, and stores the ticket and player id
    /// on success.
    /// </summary>
    public async Task<BackendResult<LoginResult>> LoginWithCustomIDAsync(LoginWithCustomIDRequest request, CancellationToken ct = default)
    {
        // Fills the caller's own request object, and only where it names no title. An empty
        // TitleId setting becomes null, so the field is left out of the JSON instead of being sent
        // as "".
        request.TitleId ??= settings.TitleId.Length > 0 ? settings.TitleId : null;
        var result = await CallAsync<LoginResult>("LoginWithCustomID", request, anonymous: true, ct);
        if (result.Success)
        {
            SessionTicket = result.Data!.SessionTicket;
            PlayFabId = result.Data.PlayFabId;
        }
        return result;
    }

    /// <summary>
    /// Like the operations below, this passes anonymous as false: without a login it fails at once
    /// and nothing is sent.
    /// </summary>
    public Task<BackendResult<GetLeaderboardResult>> GetLeaderboardAsync(GetLeaderboardRequest r, CancellationToken ct = default) =>
        CallAsync<GetLeaderboardResult>("GetLeaderboard", r, false, ct);

    public Task<BackendResult<GetLeaderboardResult>> GetLeaderboardAroundPlayerAsync(GetLeaderboardAroundPlayerRequest r, CancellationToken ct = default) =>
        CallAsync<GetLeaderboardResult>("GetLeaderboardAroundPlayer", r, false, ct);

    /// <summary>
    /// The answer's data is of no interest here; only Success or Error tells the outcome.
    /// </summary>
    public Task<BackendResult<EmptyResult>> UpdatePlayerStatisticsAsync(UpdatePlayerStatisticsRequest r, CancellationToken ct = default) =>
        CallAsync<EmptyResult>("UpdatePlayerStatistics", r, false, ct);

    public Task<BackendResult<GetPlayerProfileResult>> GetPlayerProfileAsync(GetPlayerProfileRequest r, CancellationToken ct = default) =>
        CallAsync<GetPlayerProfileResult>("GetPlayerProfile", r, false, ct);

    public Task<BackendResult<UpdateUserTitleDisplayNameResult>> UpdateUserTitleDisplayNameAsync(UpdateUserTitleDisplayNameRequest r, CancellationToken ct = default) =>
        CallAsync<UpdateUserTitleDisplayNameResult>("UpdateUserTitleDisplayName", r, false, ct);

    public Task<BackendResult<GetUserDataResult>> GetUserDataAsync(GetUserDataRequest r, CancellationToken ct = default) =>
        CallAsync<GetUserDataResult>("GetUserData", r, false, ct);

    public Task<BackendResult<UpdateUserDataResult>> UpdateUserDataAsync(UpdateUserDataRequest r, CancellationToken ct = default) =>
        CallAsync<UpdateUserDataResult>("UpdateUserData", r, false, ct);

    public Task<BackendResult<GetTitleDataResult>> GetTitleDataAsync(GetTitleDataRequest r, CancellationToken ct = default) =>
        CallAsync<GetTitleDataResult>("GetTitleData", r, false, ct);

    /// <summary>
    /// The URL in the result is what DownloadAsync takes.
    /// </summary>
    public Task<BackendResult<GetContentDownloadUrlResult>> GetContentDownloadUrlAsync(GetContentDownloadUrlRequest r, CancellationToken ct = default) =>
        CallAsync<GetContentDownloadUrlResult>("GetContentDownloadUrl", r, false, ct);

    public Task<BackendResult<WriteEventResponse>> WriteTitleEventAsync(WriteTitleEventRequest r, CancellationToken ct = default) =>
        CallAsync<WriteEventResponse>("WriteTitleEvent", r, false, ct);

    public Task<BackendResult<ValidateGooglePlayPurchaseResult>> ValidateGooglePlayPurchaseAsync(ValidateGooglePlayPurchaseRequest r, CancellationToken ct = default) =>
        CallAsync<ValidateGooglePlayPurchaseResult>("ValidateGooglePlayPurchase", r, false, ct);

    /// <summary>Fetches a file by the address GetContentDownloadUrl gave, with the same timeouts.</summary>
    public async Task<BackendResult<byte[]>> DownloadAsync(string url, CancellationToken ct = default)
    {
        // This source is cancelled by the caller's token or by the deadline, whichever comes
        // first; NoAnswer tells the two apart afterwards.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(settings.Timeout);
        try
        {
            // An absolute url overrides BaseAddress. The session ticket is not sent, as it is set
            // per message in CallAsync and not on the client. GetAsync returns once the body is
            // read, so the deadline covers that too.
            using var answer = await http.GetAsync(url, timeout.Token);
            // The message goes through Redact, which cuts the address off after its host, so the
            // token in a content link stays out of logs.
            if (!answer.IsSuccessStatusCode)
                return BackendResult<byte[]>.Fail(new BackendError
                {
                    HttpCode = (int)answer.StatusCode, HttpStatus = answer.StatusCode.ToString(), Error = "DownloadFailed",
                    ErrorMessage = $"GET {Redact(url)} answered {(int)answer.StatusCode}",
                });
            return BackendResult<byte[]>.Ok(await answer.Content.ReadAsByteArrayAsync(timeout.Token));
        }
        catch (Exception e) when (NoAnswer(e, ct, timeout.Token) is { } error)
        {
            // The catch filter has already built the error. When NoAnswer returns null the filter
            // does not match and the exception goes on to the caller.
            return BackendResult<byte[]>.Fail(error);
        }
    }

    /// <summary>
    /// Shared path of the API operations. T needs a parameterless constructor because a successful
    /// answer without data yields a new T.
    /// </summary>
    async Task<BackendResult<T>> CallAsync<T>(string operation, object request, bool anonymous, CancellationToken ct) where T : new()
    {
        // Decided locally, before the deadline starts, so HttpCode stays 0 in this error.
        if (!anonymous && SessionTicket == null)
            return BackendResult<T>.Fail(new BackendError
            {
                Error = BackendError.NotLoggedIn, ErrorCode = 1074, ErrorMessage = $"{operation} needs a login first",
            });
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(settings.Timeout);
        try
        {
            // The address is relative to BaseAddress. The request is typed object here, so its
            // runtime type is given to the serializer to write the properties of the actual
            // request class.
            using var message = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation)
            {
                Content = new StringContent(JsonSerializer.Serialize(request, request.GetType(), Json), Encoding.UTF8, "application/json"),
            };
            // Added without validation, so the ticket goes out as it is and its format is not
            // checked.
            if (!anonymous) message.Headers.TryAddWithoutValidation("X-Authorization", SessionTicket);
            using var answer = await http.SendAsync(message, timeout.Token);
            var text = await answer.Content.ReadAsStringAsync(timeout.Token);
            return Interpret<T>(answer, text);
        }
        catch (Exception e) when (NoAnswer(e, ct, timeout.Token) is { } error)
        {
            return BackendResult<T>.Fail(error);
        }
    }

    /// <summary>
    /// Sorts an answer into three outcomes: text that is no envelope (BadAnswer), a success with
    /// data, or the server's own error.
    /// </summary>
    static BackendResult<T> Interpret<T>(HttpResponseMessage answer, string text) where T : new()
    {
        // Stays null both for text that is not JSON, such as a proxy's HTML page, and for the JSON
        // literal null.
        Envelope? envelope = null;
        try { envelope = JsonSerializer.Deserialize<Envelope>(text, Json); }
        catch (JsonException) { }
        if (envelope == null)
            return BackendResult<T>.Fail(new BackendError
            {
                HttpCode = (int)answer.StatusCode, HttpStatus = answer.StatusCode.ToString(), Error = BackendError.BadAnswer, ErrorCode = 3,
                ErrorMessage = $"the answer (HTTP {(int)answer.StatusCode}) is not a Client API answer",
            });
        // Both signs must agree: a 2xx status whose envelope names an error is still a failure.
        if (answer.IsSuccessStatusCode && envelope.Error == null)
        {
            try
            {
                // Missing data and data that reads as null both give an empty T, so Data is not
                // null on success.
                var data = envelope.Data is { } d ? d.Deserialize<T>(Json) : new T();
                return BackendResult<T>.Ok(data ?? new T());
            }
            catch (JsonException e)
            {
                return BackendResult<T>.Fail(new BackendError { HttpCode = (int)answer.StatusCode, Error = BackendError.BadAnswer, ErrorCode = 3, ErrorMessage = e.Message });
            }
        }
        // The envelope's values win and the HTTP answer fills the gaps. For example, "{}" under
        // HTTP 503 with a Retry-After header of 30 gives HttpCode 503, HttpStatus
        // "ServiceUnavailable", Error "ServiceError" and RetryAfterSeconds 30. A Retry-After given
        // as a date has no Delta and leaves null.
        return BackendResult<T>.Fail(new BackendError
        {
            HttpCode = envelope.Code != 0 ? envelope.Code : (int)answer.StatusCode,
            HttpStatus = envelope.Status ?? answer.StatusCode.ToString(),
            Error = envelope.Error ?? "ServiceError",
            ErrorCode = envelope.ErrorCode,
            ErrorMessage = envelope.ErrorMessage ?? "",
            ErrorDetails = envelope.ErrorDetails ?? new Dictionary<string, string[]>(),
            RetryAfterSeconds = envelope.RetryAfterSeconds
                ?? (answer.Headers.RetryAfter?.Delta is { } delta ? (int)delta.TotalSeconds : null),
        });
    }

    /// <summary>The failure for a call that got no answer; null lets the caller's own cancellation through.</summary>
    BackendError? NoAnswer(Exception e, CancellationToken caller, CancellationToken timeout)
    {
        // Must come first: the linked token is cancelled along with the caller's, so the next test
        // would report the caller's own cancellation as a timeout.
        if (caller.IsCancellationRequested) return null;
        if (e is OperationCanceledException && timeout.IsCancellationRequested)
            return new BackendError { Error = BackendError.Timeout, ErrorCode = 2, ErrorMessage = $"no answer within {settings.Timeout.TotalSeconds:0.###} s" };
        // A cancellation that reaches this point came from neither token, so it is taken for the
        // handler's ConnectTimeout running out.
        if (e is HttpRequestException or OperationCanceledException or IOException or SocketException)
        {
            // The socket's code, such as ConnectionRefused, is the same in every system language,
            // unlike the exception's message.
            var why = e is HttpRequestException { InnerException: SocketException s } ? s.SocketErrorCode.ToString() : e.Message;
            if (e is OperationCanceledException) why = $"could not connect within {settings.ConnectTimeout.TotalSeconds:0.###} s";
            return new BackendError { Error = BackendError.ConnectionError, ErrorCode = 2, ErrorMessage = $"cannot reach {settings.BaseUrl}: {why}" };
        }
        // Other exceptions are not about reaching the server, so they pass through the catch
        // filter.
        return null;
    }

    // A content link's token is a credential of sorts; messages name only the path.
    static string Redact(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) + "/…" : "(address)";

    /// <summary>
    /// Disposes the handler as well, including one given to the constructor.
    /// </summary>
    public void Dispose() => http.Dispose();

    /// <summary>
    /// The frame around the data of an answer. Data stays raw JSON until Interpret knows the call
    /// succeeded and reads it as T. A missing Code reads as 0, which makes Interpret fall back to
    /// the HTTP status.
    /// </summary>
    sealed class Envelope
    {
        public int Code { get; set; }
        public string? Status { get; set; }
        public JsonElement? Data { get; set; }
        public string? Error { get; set; }
        public int ErrorCode { get; set; }
        public string? ErrorMessage { get; set; }
        public Dictionary<string, string[]>? ErrorDetails { get; set; }
        public int? RetryAfterSeconds { get; set; }
    }
}
