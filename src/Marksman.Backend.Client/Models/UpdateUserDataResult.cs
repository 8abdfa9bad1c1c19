/*
 * Gives the DataVersion answered to UpdateUserDataAsync, 0 if it is missing.
 */
namespace Marksman.Backend.Client;

public sealed class UpdateUserDataResult
{
    public long DataVersion { get; set; }
}
