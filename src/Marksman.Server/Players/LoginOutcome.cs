/*
 * Holds what a login returns, including the plain ticket, which LoginAsync stores only as a hash.
 */
namespace Marksman.Server;

public sealed record LoginOutcome(long PlayerNo, string PlayFabId, bool NewlyCreated, long? LastLogin, string SessionTicket);
