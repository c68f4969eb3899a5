namespace Lanternfall.Engine;

/// <summary>
/// A scripted backend for headless tests: a reply per callable name, every call recorded. Replies are made at once;
/// with <see cref="HoldReplies"/> set they wait until <see cref="ReleaseHeld"/>, to look at the game mid-request;
/// a name given to <see cref="Delay"/> has its reply made at the call but handed over only by <see cref="HandOver"/>.
/// </summary>
public sealed class FakeCloudFunctions : ICloudFunctions
{
    private readonly Dictionary<string, Func<IReadOnlyDictionary<string, object>?, object?>> _replies = new();
    private readonly List<(TaskCompletionSource<BackendValue> Pending, Func<BackendValue> Make)> _held = new();

    private readonly HashSet<string> _delayed = new();
    private readonly List<(string Name, TaskCompletionSource<BackendValue> Pending, BackendValue? Value, Exception? Error)> _made = new();

    public readonly List<(string Name, IReadOnlyDictionary<string, object>? Data)> Calls = new();
    public bool HoldReplies;

    /// <summary>The reply for name: a plain value tree (dictionaries, lists, texts, numbers); throw a FunctionsException to fail.</summary>
    public FakeCloudFunctions On(string name, Func<IReadOnlyDictionary<string, object>?, object?> reply)
    {
        _replies[name] = reply;
        return this;
    }

    public FakeCloudFunctions On(string name, object? reply) => On(name, _ => reply);

    public int CountOf(string name) => Calls.Count(c => c.Name == name);

    public Task<BackendValue> CallAsync(string name, IReadOnlyDictionary<string, object>? data = null, CancellationToken ct = default)
    {
        Calls.Add((name, data));
        BackendValue Make() => _replies.TryGetValue(name, out var reply)
            ? BackendValue.From(reply(data))
            : throw new FunctionsException("NOT_FOUND", "no such function");
        if (_delayed.Contains(name))
        {
            // Continuations run inside HandOver, so replies reach the frame queue in the order handed over.
            var later = new TaskCompletionSource<BackendValue>();
            try
            {
                _made.Add((name, later, Make(), null));
            }
            catch (Exception e)
            {
                _made.Add((name, later, null, e));
            }
            return later.Task;
        }
        var pending = new TaskCompletionSource<BackendValue>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (HoldReplies) _held.Add((pending, Make));
        else Complete(pending, Make);
        return pending.Task;
    }

    /// <summary>From now on the replies of name are made when called (as a server runs the call) and handed over later.</summary>
    public FakeCloudFunctions Delay(string name)
    {
        _delayed.Add(name);
        return this;
    }

    /// <summary>Hands over the oldest delayed reply of name; false when none waits.</summary>
    public bool HandOver(string name)
    {
        var i = _made.FindIndex(m => m.Name == name);
        if (i < 0) return false;
        var (_, pending, value, error) = _made[i];
        _made.RemoveAt(i);
        // Under a test framework's synchronisation context a waiting continuation would be queued instead of run here.
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            if (error != null) pending.SetException(error);
            else pending.SetResult(value!);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
        return true;
    }

    public void ReleaseHeld()
    {
        var held = _held.ToList();
        _held.Clear();
        foreach (var (pending, make) in held) Complete(pending, make);
    }

    private static void Complete(TaskCompletionSource<BackendValue> pending, Func<BackendValue> make)
    {
        try
        {
            pending.SetResult(make());
        }
        catch (Exception e)
        {
            pending.SetException(e);
        }
    }
}
