/*
 * Handles login, profile reads and display-name changes. Each method reads its fields from the
 * request body, awaits the player store and returns a delegate that writes the answer; ClientApi
 * runs that delegate later, inside an already opened data object. Refusals are thrown as
 * ApiException before the delegate is returned, so a refused request has written nothing yet.
 * Login is the one operation here that runs without a session ticket, and its answer supplies the
 * ticket that the others need.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>Login, profiles and display names.</summary>
public static class AccountOperations
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;
    public const int MaxCustomIdLength = 100;

    public static async Task<Action<Utf8JsonWriter>> LoginWithCustomID(CallContext call)
    {
        var s = call.Server;
        var titleId = call.Body.String("TitleId", 100);
        // An empty configured title id turns this check off. With one set, a missing TitleId is
        // refused as well, because null differs from it, and the comparison is case-sensitive.
        if (s.Settings.TitleId.Length > 0 && titleId != s.Settings.TitleId)
            throw new ApiException(ApiError.InvalidTitleId, "This server does not serve that title id.");
        var customId = call.Body.Required("CustomId", MaxCustomIdLength);
        var create = call.Body.Bool("CreateAccount");
        var now = s.Now;
        var country = s.Countries.Resolve(call.Http.Connection.RemoteIpAddress);
        // The session's end is in milliseconds: 24 hours adds 24 * 3,600,000 = 86,400,000 to now.
        // The L suffix keeps the product in 64 bits; as an int it would overflow from 597 hours
        // on.
        var outcome = await s.Players.LoginAsync(customId, create, country, now, now + s.Settings.SessionHours * 3_600_000L)
            ?? throw new ApiException(ApiError.AccountNotFound, "No account has this custom id, and CreateAccount was not set.");
        return w =>
        {
            w.WriteString("PlayFabId", outcome.PlayFabId);
            w.WriteString("SessionTicket", outcome.SessionTicket);
            w.WriteBoolean("NewlyCreated", outcome.NewlyCreated);
            // A first login has no earlier one: the field is left out, as the SDKs' type expects.
            if (outcome.LastLogin is { } last) w.WriteString("LastLoginTime", ServerContext.Iso(last));
        };
    }

    public static async Task<Action<Utf8JsonWriter>> GetPlayerProfile(CallContext call)
    {
        var id = call.Body.String("PlayFabId", 64) ?? call.Player.PlayFabId;
        var view = ProfileView.From(call.Body);
        var p = await call.Server.Players.FindAsync(id)
            ?? throw new ApiException(ApiError.AccountNotFound, "No player has this PlayFabId.");
        return w =>
        {
            w.WritePropertyName("PlayerProfile");
            view.Write(w, p.PlayFabId, p.DisplayName, p.CountryCode, p.AvatarUrl, p.Created, p.LastLogin);
        };
    }

    public static async Task<Action<Utf8JsonWriter>> UpdateUserTitleDisplayName(CallContext call)
    {
        var name = call.Body.Required("DisplayName");
        // Counts Unicode code points, not UTF-16 units: an emoji stored as a surrogate pair counts
        // once, so three of them pass the minimum of 3 although name.Length is 6.
        var length = name.EnumerateRunes().Count();
        if (length is < MinNameLength or > MaxNameLength)
            throw ApiException.Param("DisplayName", $"must be {MinNameLength} to {MaxNameLength} characters long");
        if (!await call.Server.Players.SetDisplayNameAsync(call.Player.PlayerNo, name))
            throw new ApiException(ApiError.NameNotAvailable, "Another player already has this display name.");
        return w => w.WriteString("DisplayName", name);
    }
}
