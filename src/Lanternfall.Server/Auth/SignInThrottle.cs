using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Auth;

/// <summary>
/// Limits on password checks and refreshes, kept in the database so that every instance behind a load balancer
/// counts the same tries. Wrong passwords earn a back-off that doubles with each one past a few free ones, per
/// account and client together (so a stranger elsewhere cannot lock the owner out), per client across accounts,
/// and per account from everywhere with a larger allowance. A client is its address, or its /64 for IPv6, since
/// one household or server holds a whole /64.
/// </summary>
internal sealed class SignInThrottle(IGameStore store, AuthOptions options, TimeProvider clock)
{
    private const long ForgetMs = 24 * 3_600_000L;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static string ClientKey(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>Milliseconds the client must wait before its next sign-up or sign-in, or 0.</summary>
    public Task<long> ClientWaitAsync(IPAddress? client) =>
        store.TakeRateAsync("rate:signin:" + ClientKey(client), options.SignInAttemptsPerClientPerMinute, Now, CancellationToken.None);

    /// <summary>Milliseconds the client must wait before its next refresh, or 0.</summary>
    public Task<long> RefreshWaitAsync(IPAddress? client) =>
        store.TakeRateAsync("rate:refresh:" + ClientKey(client), options.RefreshesPerClientPerMinute, Now, CancellationToken.None);

    /// <summary>Milliseconds a password check for this account from this client must wait, or 0.</summary>
    public async Task<long> BackoffAsync(string email, IPAddress? client)
    {
        var until = await store.BlockedUntilAsync(Keys(email, client).Select(k => k.Key).ToList(), CancellationToken.None);
        return Math.Max(0, until - Now);
    }

    public async Task FailedAsync(string email, IPAddress? client)
    {
        foreach (var (key, free) in Keys(email, client))
            await store.RecordFailureAsync(key, failures => BlockFor(failures, free), Now, ForgetMs, CancellationToken.None);
    }

    /// <summary>The owner is in: the back-off of this account at this client starts over.</summary>
    public Task SucceededAsync(string email, IPAddress? client) => store.ClearThrottleAsync(Keys(email, client)[0].Key, CancellationToken.None);

    /// <summary>No wait for the first free failures, then the base wait, doubling with each further one up to the cap.</summary>
    private long BlockFor(long failures, int free)
    {
        var past = failures - free;
        if (past <= 0)
            return 0;
        var baseMs = Math.Max(1, options.SignInBackoffSeconds) * 1000L;
        var capMs = Math.Max(baseMs, options.SignInBackoffMaxSeconds * 1000L);
        return past > 30 ? capMs : Math.Min(capMs, baseMs << (int)(past - 1));
    }

    private (string Key, int Free)[] Keys(string email, IPAddress? client)
    {
        // The account goes in as a hash: the table need not hold every address someone typed.
        var account = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(email)))[..32];
        var who = ClientKey(client);
        return
        [
            (string.Create(CultureInfo.InvariantCulture, $"fail:pair:{account}:{who}"), options.SignInFreeFailures),
            ("fail:client:" + who, options.SignInFreeFailuresPerClient),
            ("fail:account:" + account, options.SignInFreeFailuresPerAccount),
        ];
    }
}
