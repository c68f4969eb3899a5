using System.Collections.Concurrent;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>
/// A client sends the same id token with every call for an hour; checking its signature once is enough.
/// Only tokens that passed the full check are remembered, and their expiry is judged again on every use.
/// </summary>
internal sealed class CachingTokenHandler(TimeProvider clock) : JsonWebTokenHandler
{
    private const int MaxEntries = 50_000;
    private readonly ConcurrentDictionary<string, TokenValidationResult> _valid = new(StringComparer.Ordinal);

    public override async Task<TokenValidationResult> ValidateTokenAsync(string token, TokenValidationParameters validationParameters)
    {
        if (_valid.TryGetValue(token, out var known))
        {
            if (clock.GetUtcNow().UtcDateTime <= known.SecurityToken.ValidTo.AddSeconds(30))
                return known;
            _valid.TryRemove(token, out _);
        }
        var result = await base.ValidateTokenAsync(token, validationParameters);
        if (result.IsValid)
        {
            if (_valid.Count >= MaxEntries)
                _valid.Clear(); // rare and harmless: the next use of each token is checked in full again
            _valid[token] = result;
        }
        return result;
    }
}
