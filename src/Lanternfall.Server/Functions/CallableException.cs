using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>A refusal the caller is meant to see: a status from the protocol's list and a message.</summary>
public sealed class CallableException(string status, string message) : Exception(message)
{
    public string Status { get; } = status;

    /// <summary>An HTTP status more precise than the protocol status's usual one (415 for a wrong content type).</summary>
    public int? HttpStatusOverride { get; init; }

    /// <summary>Seconds after which the same call may succeed, sent as Retry-After.</summary>
    public int? RetryAfterSeconds { get; init; }

    public int HttpStatus => HttpStatusOverride ?? Status switch
    {
        "INVALID_ARGUMENT" or "FAILED_PRECONDITION" => StatusCodes.Status400BadRequest,
        "UNAUTHENTICATED" => StatusCodes.Status401Unauthorized,
        "PERMISSION_DENIED" => StatusCodes.Status403Forbidden,
        "NOT_FOUND" => StatusCodes.Status404NotFound,
        "RESOURCE_EXHAUSTED" => StatusCodes.Status429TooManyRequests,
        "UNAVAILABLE" => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    public static CallableException InvalidArgument(string message) => new("INVALID_ARGUMENT", message);
    public static CallableException Unauthenticated(string message) => new("UNAUTHENTICATED", message);
    public static CallableException PermissionDenied(string message) => new("PERMISSION_DENIED", message);
    public static CallableException NotFound(string message) => new("NOT_FOUND", message);
    public static CallableException FailedPrecondition(string message) => new("FAILED_PRECONDITION", message);
    public static CallableException ResourceExhausted(string message) => new("RESOURCE_EXHAUSTED", message);

    /// <summary>The usual answer for a refused game action; <paramref name="what"/> names the thing, e.g. "hosted game".</summary>
    public static CallableException For(GameOutcome outcome, string what) => outcome switch
    {
        GameOutcome.NotFound => NotFound($"no such {what}"),
        GameOutcome.NotActive => FailedPrecondition($"the {what} is not running"),
        GameOutcome.NotEnded => FailedPrecondition($"the {what} has not ended yet"),
        GameOutcome.NotParticipant => PermissionDenied($"you do not take part in this {what}"),
        GameOutcome.NotPaid => FailedPrecondition($"the entry fee of this {what} is not paid"),
        GameOutcome.AlreadyDone => FailedPrecondition($"already done for this {what}"),
        GameOutcome.Insufficient => FailedPrecondition("not enough coins"),
        _ => new CallableException("INTERNAL", "unexpected outcome"),
    };
}
