/*
 * Has no fields, so the result's Success is the whole verdict.
 */
namespace Marksman.Backend.Client;

public sealed class ValidateGooglePlayPurchaseResult
{
}
