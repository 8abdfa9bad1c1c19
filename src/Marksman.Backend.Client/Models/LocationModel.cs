/*
 * Describes one of a profile's Locations; a missing CountryCode stays null.
 */
namespace Marksman.Backend.Client;

public sealed class LocationModel
{
    public string? CountryCode { get; set; }
}
