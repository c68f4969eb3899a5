using System.Collections.Concurrent;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// An id token outlives its player when the studio deletes them: every callable then answers USER_NOT_FOUND
/// instead of failing on the missing rows or reporting work it could not do. A player seen in the last few seconds
/// is not looked up again, and calls that arrive together share one lookup, so the check costs the database one
/// read per player every few seconds, not one per call.
/// </summary>
public sealed class PlayerPresence(IGameStore store, TimeProvider clock)
{
    private const int MaxEntries = 100_000;
    private static readonly long Fresh = TimeSpan.FromSeconds(5).Ticks;
    private readonly ConcurrentDictionary<string, Entry> _seen = new(StringComparer.Ordinal);

    private sealed record Entry(long At, Lazy<Task<bool>> Exists);

    public async ValueTask EnsureAsync(string uid, CancellationToken ct = default)
    {
        var now = clock.GetUtcNow().UtcTicks;
        if (!_seen.TryGetValue(uid, out var entry) || now - entry.At >= Fresh)
        {
            if (_seen.Count >= MaxEntries)
                _seen.Clear(); // rare and harmless: each player is looked up once more
            var fresh = new Entry(now, new Lazy<Task<bool>>(() => ExistsAsync(uid)));
            entry = _seen.AddOrUpdate(uid, fresh, (_, old) => now - old.At < Fresh ? old : fresh);
        }
        bool exists;
        try { exists = await entry.Exists.Value.WaitAsync(ct); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _seen.TryRemove(KeyValuePair.Create(uid, entry)); // a failed lookup is not remembered
            throw;
        }
        if (!exists)
        {
            _seen.TryRemove(KeyValuePair.Create(uid, entry));
            throw CallableException.NotFound("USER_NOT_FOUND");
        }
    }

    // Shared by every call waiting on it, so no single caller's cancellation ends it.
    private async Task<bool> ExistsAsync(string uid) => await store.GetUserAsync(uid, CancellationToken.None) is not null;
}
