using System.Text.Json;

namespace Marksman.Server;

/// <summary>One Client API call: the parsed body, the checked caller (null only for the login) and the server.</summary>
public sealed record CallContext(ServerContext Server, RequestBody Body, Caller? Caller, HttpContext Http)
{
    public Caller Player => Caller ?? throw new ApiException(ApiError.NotAuthenticated, "This operation needs a session ticket.");
}

/// <summary>An operation's answer: a writer of the object under "data".</summary>
public delegate Task<Action<Utf8JsonWriter>> ClientOperation(CallContext call);
