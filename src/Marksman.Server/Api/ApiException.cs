/*
 * Carries an ApiError, a message and optional per-field details from wherever a request is refused
 * up to ClientApi, which turns them into the error envelope.
 */
namespace Marksman.Server;

/// <summary>Ends a request with a Client API error answer.</summary>
public sealed class ApiException(ApiError error, string message, IReadOnlyDictionary<string, string[]>? details = null)
    : Exception(message)
{
    public ApiError Error { get; } = error;
    public IReadOnlyDictionary<string, string[]>? Details { get; } = details;
    /// <summary>
    /// When set, it is sent twice: as the Retry-After header and as retryAfterSeconds in the body.
    /// </summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>
    /// Param("Value", "is required") gives the message "Invalid input parameters: Value is
    /// required" and the detail Value: ["Value is required"].
    /// </summary>
    public static ApiException Param(string field, string problem) =>
        new(ApiError.InvalidParams, $"Invalid input parameters: {field} {problem}", new Dictionary<string, string[]> { [field] = [$"{field} {problem}"] });
}
