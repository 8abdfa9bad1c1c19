/*
 * Decides which profile fields an answer contains and writes them. Operations build a view with
 * From while reading the request, then call Write from their answer delegate, once for a single
 * profile or once per leaderboard row. A field appears when its flag is set and a value exists;
 * PlayerId is written regardless.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>Which parts of a player profile an answer shows (the request's ProfileConstraints).</summary>
public sealed record ProfileView(bool DisplayName, bool Locations, bool AvatarUrl, bool Created, bool LastLogin)
{
    /// <summary>Without constraints a profile shows the display name only.</summary>
    public static readonly ProfileView Default = new(true, false, false, false, false);

    public static ProfileView From(RequestBody body)
    {
        // Missing constraints and empty ones differ: without ProfileConstraints the display name
        // is shown, but with {} each flag falls back to false and only PlayerId remains.
        if (body.Object("ProfileConstraints") is not { } c) return Default;
        return new ProfileView(c.Bool("ShowDisplayName"), c.Bool("ShowLocations"), c.Bool("ShowAvatarUrl"),
            c.Bool("ShowCreated"), c.Bool("ShowLastLogin"));
    }

    public void Write(Utf8JsonWriter w, string playFabId, string? displayName, string? country, string? avatarUrl,
        long? created = null, long? lastLogin = null)
    {
        w.WriteStartObject();
        w.WriteString("PlayerId", playFabId);
        if (DisplayName && displayName != null) w.WriteString("DisplayName", displayName);
        if (Locations)
        {
            // When locations are asked for, the array is written even without a known country, so
            // the client gets an empty list and not a missing field.
            w.WriteStartArray("Locations");
            if (country != null)
            {
                w.WriteStartObject();
                w.WriteString("CountryCode", country);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (AvatarUrl && avatarUrl != null) w.WriteString("AvatarUrl", avatarUrl);
        if (Created && created is { } c) w.WriteString("Created", ServerContext.Iso(c));
        if (LastLogin && lastLogin is { } l) w.WriteString("LastLogin", ServerContext.Iso(l));
        w.WriteEndObject();
    }
}
