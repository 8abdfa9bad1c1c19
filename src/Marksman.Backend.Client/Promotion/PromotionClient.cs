/*
 * Fetches the promotion list with one authorized POST and reports failures as a BackendResult, as
 * BackendClient does. GetConfigAsync sends the request under the deadline from the settings, has
 * ReadLimitedAsync read the body up to a fixed size, and only then looks at the status and parses
 * the text. It shares BackendClient's JSON options but needs no session ticket. Cancellation by
 * the caller is not turned into a result and reaches the caller as an exception.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Marksman.Backend.Client;

/// <summary>The promotion configuration endpoint: POST with HTTP Basic authorization, JSON both ways.</summary>
public sealed class PromotionClient : IDisposable
{
    public const string Path = "/api/v1.0/promotionconfig";

    /// <summary>The longest answer read; a longer one fails instead of filling memory.</summary>
    public const int MaxAnswerBytes = 1024 * 1024;

    readonly HttpClient http;
    /// <summary>
    /// True only when this class built the HttpClient itself; Dispose leaves a caller's client
    /// open.
    /// </summary>
    readonly bool ownsHttp;
    readonly BackendSettings settings;
    /// <summary>
    /// Base64 of "user:password" in UTF-8, computed once because the credentials do not change
    /// during the client's life.
    /// </summary>
    readonly string authorization;

    /// <summary>
    /// HttpClient's own timeout is off, so settings.Timeout alone limits the whole call.
    /// </summary>
    public PromotionClient(BackendSettings settings, string user, string password, HttpMessageHandler? handler = null)
        : this(settings, user, password, new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = settings.ConnectTimeout }) { Timeout = Timeout.InfiniteTimeSpan }, owns: true) { }

    /// <summary>A client over an HTTP client the caller keeps (and disposes).</summary>
    public PromotionClient(BackendSettings settings, string user, string password, HttpClient http) : this(settings, user, password, http, owns: false) { }

    PromotionClient(BackendSettings settings, string user, string password, HttpClient http, bool owns)
    {
        this.settings = settings;
        authorization = Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password));
        this.http = http;
        ownsHttp = owns;
    }

    public async Task<BackendResult<PromotionAnswer>> GetConfigAsync(PromotionRequest request, CancellationToken ct = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(settings.Timeout);
        try
        {
            // The address is built in full because a client passed in by the caller may have no
            // BaseAddress.
            using var message = new HttpRequestMessage(HttpMethod.Post, settings.BaseUrl.TrimEnd('/') + Path)
            {
                Content = new StringContent(JsonSerializer.Serialize(request, BackendClient.Json), Encoding.UTF8, "application/json"),
            };
            message.Headers.Authorization = new AuthenticationHeaderValue("Basic", authorization);
            message.Headers.TryAddWithoutValidation("HttpMethod", "POST");
            // Returns once the headers are in. The default would buffer the whole body first,
            // before ReadLimitedAsync could stop at the limit.
            using var answer = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            var text = await ReadLimitedAsync(answer.Content, timeout.Token);
            // Tested before the status, so an overlong error page is reported as BadAnswer and not
            // as PromotionRefused.
            if (text == null)
                return BackendResult<PromotionAnswer>.Fail(new BackendError { Error = BackendError.BadAnswer, ErrorCode = 3, ErrorMessage = $"the answer is longer than {MaxAnswerBytes} bytes" });
            if (!answer.IsSuccessStatusCode)
                return BackendResult<PromotionAnswer>.Fail(new BackendError
                {
                    HttpCode = (int)answer.StatusCode, HttpStatus = answer.StatusCode.ToString(), Error = "PromotionRefused",
                    ErrorMessage = $"the promotion endpoint answered {(int)answer.StatusCode}",
                });
            // The JSON literal null counts as an empty answer, which means the game's list is
            // current.
            var parsed = JsonSerializer.Deserialize<PromotionAnswer>(text, BackendClient.Json) ?? new PromotionAnswer();
            // Set by hand, since Text is excluded from the JSON.
            parsed.Text = text.Trim();
            return BackendResult<PromotionAnswer>.Ok(parsed);
        }
        catch (JsonException e)
        {
            return BackendResult<PromotionAnswer>.Fail(new BackendError { Error = BackendError.BadAnswer, ErrorCode = 3, ErrorMessage = e.Message });
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Reached only when the caller did not cancel; the filter lets the caller's own
            // cancellation pass.
            return BackendResult<PromotionAnswer>.Fail(new BackendError { Error = BackendError.Timeout, ErrorCode = 2, ErrorMessage = $"no answer within {settings.Timeout.TotalSeconds:0.###} s" });
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return BackendResult<PromotionAnswer>.Fail(new BackendError { Error = BackendError.ConnectionError, ErrorCode = 2, ErrorMessage = $"cannot reach {settings.BaseUrl}: {e.Message}" });
        }
    }

    /// <summary>
    /// Returns the body as text, or null when it is longer than MaxAnswerBytes; exactly that many
    /// bytes still pass.
    /// </summary>
    static async Task<string?> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        // Refuses a declared length without reading. With no length declared the comparison with
        // null is false, and the loop below does the counting.
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        await using var body = await content.ReadAsStreamAsync(ct);
        using var copy = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            copy.Write(buffer, 0, n);
            // Checked after each chunk, so at most one 16384-byte buffer beyond the limit is held.
            if (copy.Length > MaxAnswerBytes) return null;
        }
        // GetBuffer avoids a copy but can be longer than what was written, so Length bounds the
        // text.
        return Encoding.UTF8.GetString(copy.GetBuffer(), 0, (int)copy.Length);
    }

    public void Dispose()
    {
        if (ownsHttp) http.Dispose();
    }
}
