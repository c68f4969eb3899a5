namespace Lanternfall.Engine;

/// <summary>
/// The game backend's named callable functions. A call is a name and one argument dictionary (values: texts,
/// 32-bit integers or lists of texts), or none; it never blocks, and the signed-in player's identity goes with it.
/// The task fails with <see cref="FunctionsException"/> when the backend answers with an error or cannot be reached.
/// Continuations reach the frame thread through <see cref="FrameContinuations"/>.
/// </summary>
public interface ICloudFunctions
{
    Task<BackendValue> CallAsync(string name, IReadOnlyDictionary<string, object>? data = null, CancellationToken ct = default);
}

/// <summary>A backend call that failed: the protocol's status name ("UNAUTHENTICATED", ...) and the backend's message.</summary>
public sealed class FunctionsException(string status, string message, Exception? inner = null) : PlatformException(status, message, inner)
{
    /// <summary>The backend could not be reached at all (no answer, refused, timed out).</summary>
    public const string Unavailable = "UNAVAILABLE";

    public bool IsUnreachable => Code == Unavailable;
}

/// <summary>The platform clients' own error type: a stable code name and a message safe to log.</summary>
public abstract class PlatformException(string code, string message, Exception? inner) : Exception(message, inner)
{
    public string Code { get; } = code;
}
