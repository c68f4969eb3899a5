using System.Collections.Concurrent;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// An id token outlives its player when the studio deletes them: every callable then answers USER_NOT_FOUND
/// instead of failing on the missing rows or reporting work it could not do. A player seen in the last few seconds
/// is not looked up again, so a busy client costs one lookup per few seconds, not one per call.
/// </summary>
/// <remarks>Calls do not wait on each other's lookup: one stuck behind a lock must not hold up the rest.</remarks>
public sealed class PlayerPresence(IGameStore store, TimeProvider clock)
{
    private const int MaxEntries = 100_000;
    private static readonly long Fresh = TimeSpan.FromSeconds(5).Ticks;
    private readonly ConcurrentDictionary<string, long> _seen = new(StringComparer.Ordinal);

    public async ValueTask EnsureAsync(string uid, CancellationToken ct = default)
    {
        var now = clock.GetUtcNow().UtcTicks;
        if (_seen.TryGetValue(uid, out var at) && now - at < Fresh)
            return;
        if (await store.GetUserAsync(uid, ct) is null)
        {
            _seen.TryRemove(uid, out _);
            throw CallableException.NotFound("USER_NOT_FOUND");
        }
        if (_seen.Count >= MaxEntries)
            _seen.Clear(); // rare and harmless: each player is looked up once more
        _seen[uid] = now;
    }
}
