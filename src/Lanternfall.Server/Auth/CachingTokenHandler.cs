using Microsoft.Extensions.Caching.Memory;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>
/// A client sends the same id token with every call for an hour; checking its signature once is enough.
/// Only tokens that passed the full check are remembered, until they expire, and their expiry is judged again on
/// every use. The cache is bounded by the bytes it holds (a token is a few kilobytes), not by a count.
/// </summary>
internal sealed class CachingTokenHandler(TimeProvider clock, long maxBytes) : JsonWebTokenHandler, IDisposable
{
    /// <summary>What one entry costs besides its text: the parsed token and the result around it.</summary>
    private const long EntryOverheadBytes = 4096;

    private readonly MemoryCache _valid = new(new MemoryCacheOptions { SizeLimit = maxBytes, CompactionPercentage = 0.25 });

    public override async Task<TokenValidationResult> ValidateTokenAsync(string token, TokenValidationParameters validationParameters)
    {
        if (_valid.TryGetValue(token, out TokenValidationResult? known) && known is not null)
        {
            if (clock.GetUtcNow().UtcDateTime <= known.SecurityToken.ValidTo.AddSeconds(30))
                return known;
            _valid.Remove(token);
        }
        var result = await base.ValidateTokenAsync(token, validationParameters);
        if (result.IsValid)
        {
            // Gone when the token is: judged by the server's clock, dropped by the cache's own.
            var left = result.SecurityToken.ValidTo - clock.GetUtcNow().UtcDateTime;
            var keep = TimeSpan.FromSeconds(Math.Clamp(left.TotalSeconds + 30, 1, 7200));
            _valid.Set(token, result, new MemoryCacheEntryOptions { Size = EntryBytes(token), AbsoluteExpirationRelativeToNow = keep });
        }
        return result;
    }

    public static long EntryBytes(string token) => token.Length * 3L + EntryOverheadBytes;

    public long Count => _valid.Count;

    public void Dispose() => _valid.Dispose();
}
