using System.Threading.RateLimiting;

namespace Lanternfall.Server.Auth;

/// <summary>
/// Fixed-window limits on password checks, per account address and per client address, so a password
/// cannot be guessed quickly from one machine nor for one account from many.
/// </summary>
internal sealed class SignInThrottle(int perAddress, int perClient) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _byAddress = Create(perAddress);
    private readonly PartitionedRateLimiter<string> _byClient = Create(perClient);

    private static PartitionedRateLimiter<string> Create(int permits) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public bool TryClient(string clientAddress)
    {
        using var lease = _byClient.AttemptAcquire(clientAddress);
        return lease.IsAcquired;
    }

    public bool TryAddress(string email)
    {
        using var lease = _byAddress.AttemptAcquire(email);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _byAddress.Dispose();
        _byClient.Dispose();
    }
}
