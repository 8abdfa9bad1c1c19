/*
 * Takes a Client API request through its checks, runs the named operation and writes the JSON
 * envelope around the result. HandleAsync goes in a fixed order: address limit, content type,
 * body, operation lookup, session ticket, ticket limit, then the operation itself. The operation
 * returns a delegate instead of writing at once, so its own lookups and refusals are over before
 * the success envelope is begun. Failures travel as ApiException to WriteErrorAsync, which shares
 * WriteAsync with the success path.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>
/// POST /Client/{Operation}: content type, size, JSON, session ticket and rate limits are checked
/// here, once, before the operation runs; every answer has the Client API's envelope.
/// </summary>
public static class ClientApi
{
    public const string LoginOperation = "LoginWithCustomID";

    /// <summary>
    /// Names match case-sensitively, so "getleaderboard" is answered with NotFound. An operation
    /// becomes reachable by being added here, and unless it is the login it then requires a session
    /// ticket.
    /// </summary>
    static readonly Dictionary<string, ClientOperation> Operations = new(StringComparer.Ordinal)
    {
        [LoginOperation] = AccountOperations.LoginWithCustomID,
        ["GetPlayerProfile"] = AccountOperations.GetPlayerProfile,
        ["UpdateUserTitleDisplayName"] = AccountOperations.UpdateUserTitleDisplayName,
        ["GetLeaderboard"] = LeaderboardOperations.GetLeaderboard,
        ["GetLeaderboardAroundPlayer"] = LeaderboardOperations.GetLeaderboardAroundPlayer,
        ["UpdatePlayerStatistics"] = LeaderboardOperations.UpdatePlayerStatistics,
        ["GetUserData"] = DataOperations.GetUserData,
        ["UpdateUserData"] = DataOperations.UpdateUserData,
        ["GetTitleData"] = DataOperations.GetTitleData,
        ["GetContentDownloadUrl"] = DataOperations.GetContentDownloadUrl,
        ["WriteTitleEvent"] = DataOperations.WriteTitleEvent,
        ["ValidateGooglePlayPurchase"] = PurchaseOperations.ValidateGooglePlayPurchase,
    };

    public static async Task HandleAsync(HttpContext http, ServerContext server, string operation, ILogger log)
    {
        try
        {
            var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            // This limit comes first so that a refused address costs no body read or ticket
            // lookup. The "a:" and "t:" prefixes keep address and ticket keys apart in the one
            // limiter, and requests without a known address share the key "a:unknown".
            if (await server.Limits.AcquireAsync("a:" + address, server.Settings.RateLimitPerAddress) is { IsAllowed: false } byAddress)
                throw RateLimited(byAddress.RetryAfterSeconds);

            if (!IsJson(http.Request.ContentType))
                throw new ApiException(ApiError.InvalidContentType, "Content-Type must be application/json.");

            // The body is read before the operation name is looked up, so an unknown operation
            // with an unreadable body reports the body's error and not NotFound.
            var body = await RequestReader.ReadObjectAsync(http, server.Settings.MaxRequestBytes);
            if (!Operations.TryGetValue(operation, out var run))
                throw new ApiException(ApiError.NotFound, $"There is no operation named {operation}.");

            Caller? caller = null;
            // Login is exempt because it is the call that hands out tickets; its caller stays
            // null, and CallContext.Player would throw NotAuthenticated there.
            if (operation != LoginOperation)
            {
                var ticket = http.Request.Headers["X-Authorization"].ToString();
                if (ticket.Length == 0)
                    throw new ApiException(ApiError.NotAuthenticated, "This operation needs the X-Authorization header with a session ticket.");
                caller = await server.Players.CallerAsync(ticket, server.Now)
                    ?? throw new ApiException(ApiError.InvalidSessionTicket, "The session ticket is unknown or has expired.");
                // The limit is keyed by the ticket's hash, not the ticket, and comes after the
                // lookup because the hash is taken from the caller found. It adds to the address
                // limit, so a request must pass both.
                if (await server.Limits.AcquireAsync("t:" + caller.TicketHash, server.Settings.RateLimitPerTicket) is { IsAllowed: false } byTicket)
                    throw RateLimited(byTicket.RetryAfterSeconds);
            }

            var write = await run(new CallContext(server, new RequestBody(body), caller, http));
            // The data object is already open when the operation's delegate runs, so the delegate
            // must write properties, not a bare value, and must close whatever it opens.
            await WriteAsync(http, 200, w =>
            {
                w.WriteNumber("code", 200);
                w.WriteString("status", "OK");
                w.WritePropertyName("data");
                w.WriteStartObject();
                write(w);
                w.WriteEndObject();
            });
        }
        catch (ApiException e)
        {
            await WriteErrorAsync(http, e);
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
        {
            // The body may hold tickets or keys: only the operation and the fault are logged.
            log.LogError("{Operation} failed: {Type}: {Message}", operation, e.GetType().Name, e.Message);
            // The filter above lets exceptions through once the client has gone, since nobody is
            // left to read an answer. Otherwise the client gets this fixed text and the
            // exception's own message goes to the log alone.
            await WriteErrorAsync(http, new ApiException(ApiError.InternalServerError, "The server failed to carry out the request."));
        }
    }

    static ApiException RateLimited(int seconds) =>
        new(ApiError.RateLimitExceeded, $"Too many requests; try again in {seconds} s.") { RetryAfterSeconds = seconds };

    static bool IsJson(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType)) return false;
        // Parameters after the first semicolon are ignored: "Application/JSON; charset=utf-8"
        // yields "Application/JSON", which matches without regard to case.
        var media = contentType.Split(';', 2)[0].Trim();
        return media.Equals("application/json", StringComparison.OrdinalIgnoreCase);
    }

    public static Task WriteErrorAsync(HttpContext http, ApiException e)
    {
        // Headers must be set before WriteAsync flushes the body, because they can't change once
        // the response has started.
        if (e.RetryAfterSeconds is { } s) http.Response.Headers.RetryAfter = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return WriteAsync(http, e.Error.HttpCode, w =>
        {
            w.WriteNumber("code", e.Error.HttpCode);
            w.WriteString("status", e.Error.Status);
            w.WriteString("error", e.Error.Name);
            w.WriteNumber("errorCode", e.Error.Code);
            w.WriteString("errorMessage", e.Message);
            if (e.RetryAfterSeconds is { } seconds) w.WriteNumber("retryAfterSeconds", seconds);
            // Leaves errorDetails out when there are no details or the dictionary is empty. It
            // must stay the last part of this delegate, since the return would skip anything added
            // after it.
            if (e.Details is not { Count: > 0 } details) return;
            w.WritePropertyName("errorDetails");
            w.WriteStartObject();
            foreach (var (field, problems) in details)
            {
                w.WritePropertyName(field);
                w.WriteStartArray();
                foreach (var p in problems) w.WriteStringValue(p);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        });
    }

    // Answers are JSON for programs, never pasted into a page: quotes and accents stay readable.
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static async Task WriteAsync(HttpContext http, int status, Action<Utf8JsonWriter> body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Disposing the JSON writer hands its pending bytes to BodyWriter, so this block must end
        // before the FlushAsync below sends them on to the client.
        await using (var w = new Utf8JsonWriter(http.Response.BodyWriter, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        await http.Response.BodyWriter.FlushAsync();
    }
}
