namespace Lanternfall.Engine;

/// <summary>
/// A scripted backend for headless tests: a reply per callable name, every call recorded. Replies are made at once;
/// with <see cref="HoldReplies"/> set they wait until <see cref="ReleaseHeld"/>, to look at the game mid-request.
/// </summary>
public sealed class FakeCloudFunctions : ICloudFunctions
{
    private readonly Dictionary<string, Func<IReadOnlyDictionary<string, object>?, object?>> _replies = new();
    private readonly List<(TaskCompletionSource<BackendValue> Pending, Func<BackendValue> Make)> _held = new();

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
        var pending = new TaskCompletionSource<BackendValue>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (HoldReplies) _held.Add((pending, Make));
        else Complete(pending, Make);
        return pending.Task;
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
