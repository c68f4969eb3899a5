/*
 * Keeps one token bucket per user id, which starts full with a minute's allowance and is refilled
 * once a minute; TryTake gets a search's whole cost or nothing, without waiting.
 */
using System.Threading.RateLimiting;

namespace Lanternfall.Server.Functions;

/// <summary>Each address looked up costs one permit of the caller's per-minute allowance.</summary>
public sealed class FriendLookupThrottle(int perMinute) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(uid =>
        RateLimitPartition.GetTokenBucketLimiter(uid, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, perMinute),
            TokensPerPeriod = Math.Max(1, perMinute),
            ReplenishmentPeriod = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public bool TryTake(string uid, int addresses)
    {
        // A request for zero permits fails while the bucket is empty, so a search with no valid
        // address passes here without asking.
        if (addresses == 0)
            return true;
        using var lease = _limiter.AttemptAcquire(uid, addresses);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
