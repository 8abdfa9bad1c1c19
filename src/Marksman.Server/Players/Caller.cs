namespace Marksman.Server;

/// <summary>The player behind a checked session ticket.</summary>
public sealed record Caller(long PlayerNo, string PlayFabId, string TicketHash);
