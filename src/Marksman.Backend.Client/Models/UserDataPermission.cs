/*
 * Travels in JSON as the member's name, through BackendClient's enum converter.
 */
namespace Marksman.Backend.Client;

public enum UserDataPermission
{
    Private,
    Public,
}
