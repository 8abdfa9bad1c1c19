using System.Text;

namespace Marksman.Backend.Client;

/// <summary>
/// Why a call failed: the server's error answer, or one of ours when no answer came
/// (<see cref="ConnectionError"/>, <see cref="Timeout"/>, <see cref="BadAnswer"/>, <see cref="NotLoggedIn"/>).
/// </summary>
public sealed class BackendError
{
    public const string ConnectionError = "ConnectionError";
    public const string Timeout = "RequestTimeout";
    public const string BadAnswer = "JsonParseError";
    public const string NotLoggedIn = "NotAuthenticated";

    /// <summary>HTTP status of the answer; 0 when there was none.</summary>
    public int HttpCode { get; init; }
    public string HttpStatus { get; init; } = "";
    public string Error { get; init; } = "";
    public int ErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "";
    public IReadOnlyDictionary<string, string[]> ErrorDetails { get; init; } = new Dictionary<string, string[]>();
    /// <summary>Set when the server asks to wait before the next call.</summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>One line for a log: the error, its message and the problems per field.</summary>
    public string GenerateErrorReport()
    {
        var sb = new StringBuilder().Append(Error).Append(" (").Append(ErrorCode).Append("): ").Append(ErrorMessage);
        foreach (var (field, problems) in ErrorDetails) sb.Append(" | ").Append(field).Append(": ").Append(string.Join("; ", problems));
        return sb.ToString();
    }

    public override string ToString() => GenerateErrorReport();
}
