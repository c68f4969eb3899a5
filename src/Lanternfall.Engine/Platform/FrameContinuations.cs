namespace Lanternfall.Engine;

/// <summary>How a call ended, as its continuation sees it on the frame thread.</summary>
public readonly record struct CallOutcome<T>(T? Value, bool IsCanceled, AggregateException? Failure)
{
    public bool IsFaulted => Failure != null;
    public bool IsCompletedSuccessfully => !IsCanceled && Failure == null;
}

/// <summary>
/// The continuation forms of backend calls. Every continuation runs on the frame thread, posted through the frame
/// queue when the call finishes, so the data it stores and the flag it raises land in one step.
/// </summary>
public static class FrameContinuations
{
    /// <summary>Hands the call's outcome to the frame thread.</summary>
    public static void ContinueOnFrame<T>(this Task<T> task, FrameQueue queue, Action<CallOutcome<T>> continuation) =>
        _ = HandOverAsync(task, queue, continuation);

    public static void ContinueOnFrame(this Task task, FrameQueue queue, Action<CallOutcome<bool>> continuation) =>
        _ = HandOverAsync(Done(task), queue, continuation);

    private static async Task<bool> Done(Task task)
    {
        await task.ConfigureAwait(false);
        return true;
    }

    private static async Task HandOverAsync<T>(Task<T> task, FrameQueue queue, Action<CallOutcome<T>> continuation)
    {
        CallOutcome<T> outcome;
        try
        {
            outcome = new CallOutcome<T>(await task.ConfigureAwait(false), false, null);
        }
        catch (OperationCanceledException) when (task.IsCanceled)
        {
            outcome = new CallOutcome<T>(default, true, null);
        }
        catch (Exception e)
        {
            outcome = new CallOutcome<T>(default, false, task.Exception ?? new AggregateException(e));
        }
        queue.Post(() => continuation(outcome));
    }

    /// <summary>
    /// Unguarded: the result is read at once. A cancelled or failed call ends here: nothing of the reader runs.
    /// The reader itself stops at the first step the reply's shape does not allow.
    /// </summary>
    public static void Unguarded(this Task<BackendValue> task, FrameQueue queue, Action<BackendValue> read) =>
        task.ContinueOnFrame(queue, t =>
        {
            if (t.IsCompletedSuccessfully && t.Value != null) read(t.Value);
        });

    /// <summary>
    /// Guarded: cancelled → the cancel line; faulted → the error line, then each inner error (prefixed
    /// "AuthError.{code}: " when it is the platform's own error type and authErrors is set, else as it is);
    /// completed → read the result.
    /// </summary>
    public static void Guarded(this Task<BackendValue> task, FrameQueue queue, ILog log, string cancelledLine, string faultedLine,
        Action<BackendValue> read, bool authErrors = false) =>
        task.ContinueOnFrame(queue, t =>
        {
            if (t.IsCanceled)
            {
                log.Log(cancelledLine);
                return;
            }
            if (t.IsFaulted)
            {
                log.Log(faultedLine);
                LogInnerErrors(log, t.Failure, authErrors);
                return;
            }
            read(t.Value ?? BackendValue.Null);
        });

    /// <summary>Logs each inner error of a flattened failure, with the "AuthError.{0}: " prefix where asked for.</summary>
    public static void LogInnerErrors(ILog log, AggregateException? failure, bool authErrors)
    {
        if (failure == null) return;
        foreach (var e in failure.Flatten().InnerExceptions)
        {
            var prefix = authErrors && e is PlatformException p ? $"AuthError.{p.Code}: " : "";
            log.Log(prefix + e.Message);
        }
    }
}
