/*
 * Carries one logged-in player's identifiers and session ticket between calls.
 */
namespace Marksman.Server.Tests;

public sealed record TestPlayer(string PlayFabId, string Ticket, string CustomId);
