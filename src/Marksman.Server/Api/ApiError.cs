/*
 * Lists the error answers that operations and the request pipeline can throw inside an
 * ApiException. ClientApi.WriteErrorAsync sends HttpCode both as the HTTP status and as the
 * envelope's code, Status as its text, and Name and Code as error and errorCode. Because this is a
 * record, two errors compare by value, which PurchaseOperations relies on when it filters a caught
 * exception by its Error.
 */
namespace Marksman.Server;

/// <summary>An error as the Client API names it: HTTP status, its text, the error name and number.</summary>
public sealed record ApiError(int HttpCode, string Status, string Name, int Code)
{
    public static readonly ApiError InvalidParams = new(400, "BadRequest", "InvalidParams", 1000);
    public static readonly ApiError AccountNotFound = new(400, "BadRequest", "AccountNotFound", 1001);
    public static readonly ApiError InvalidTitleId = new(400, "BadRequest", "InvalidTitleId", 1004);
    public static readonly ApiError InvalidReceipt = new(400, "BadRequest", "InvalidReceipt", 1021);
    public static readonly ApiError ReceiptAlreadyUsed = new(400, "BadRequest", "ReceiptAlreadyUsed", 1022);
    public static readonly ApiError NameNotAvailable = new(400, "BadRequest", "NameNotAvailable", 1058);
    public static readonly ApiError NotAuthenticated = new(401, "Unauthorized", "NotAuthenticated", 1074);
    public static readonly ApiError InvalidSessionTicket = new(401, "Unauthorized", "InvalidSessionTicket", 1100);
    public static readonly ApiError InternalServerError = new(500, "InternalServerError", "InternalServerError", 1110);
    public static readonly ApiError InvalidContentType = new(400, "BadRequest", "InvalidContentType", 1144);
    public static readonly ApiError DataLengthExceeded = new(400, "BadRequest", "DataLengthExceeded", 1146);
    /// <summary>
    /// Shares its name and number with DataLengthExceeded, so a client tells the two apart by the
    /// HTTP status, 413 against 400. That difference also keeps the two records unequal.
    /// </summary>
    public static readonly ApiError RequestTooLarge = new(413, "RequestEntityTooLarge", "DataLengthExceeded", 1146);
    public static readonly ApiError TooManyKeys = new(400, "BadRequest", "TooManyKeys", 1147);
    /// <summary>
    /// The name sent to clients is longer than the field's name; changing the string changes the
    /// answer that clients see.
    /// </summary>
    public static readonly ApiError RateLimitExceeded = new(429, "TooManyRequests", "APIClientRequestRateLimitExceeded", 1199);
    /// <summary>Our own answer for a body that stopped arriving.</summary>
    public static readonly ApiError RequestTimeout = new(408, "RequestTimeout", "RequestTimeout", 408);
    /// <summary>Our own answer for an operation this server does not offer.</summary>
    public static readonly ApiError NotFound = new(404, "NotFound", "NotFound", 404);
}
