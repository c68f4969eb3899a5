/*
 * Checks how refresh tokens are rotated, refused and pruned on both stores, and how much the cache
 * of checked ID tokens may hold. Each refresh spends one token and returns its replacement, so the
 * tests carry the newest token along and move the manual clock to reach the grace period, the end
 * of a sign-in or the pruning age. RotatedAsync serves the refreshes that must succeed,
 * RefreshAsync those whose refusal is examined. The cache test needs no server and builds its
 * token service directly.
 */
using System.Net;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>Refresh tokens: a lost reply may be retried, a copied token still ends its chain, a sign-in ages out.</summary>
public abstract class RefreshTokenTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<CallReply> RefreshAsync(string token) => await Server.AuthAsync("refresh", new { refreshToken = token });

    /// <summary>
    /// Fails with the reply's body as its message, so a refused refresh explains itself. The token
    /// passed in counts as spent afterwards.
    /// </summary>
    private async Task<string> RotatedAsync(string token)
    {
        var reply = await RefreshAsync(token);
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body);
        return reply.Root.GetProperty("refreshToken").GetString()!;
    }

    [SkippableFact]
    public async Task A_retry_after_a_lost_reply_gets_a_working_token()
    {
        var p = await Server.NewPlayerAsync();
        _ = await RotatedAsync(p.RefreshToken); // this reply never reached the client
        Server.Clock.Advance(TimeSpan.FromSeconds(5));
        // The same token is used a second time, 5 seconds after the first and with that first
        // replacement still unused, which is what makes it a retry and not a copy.
        var retried = await RotatedAsync(p.RefreshToken);
        Server.Clock.Advance(TimeSpan.FromMinutes(50));
        // The token from the retry must itself rotate 50 minutes later, which shows that the chain
        // goes on from it.
        var later = await RotatedAsync(retried);
        Assert.NotEqual(retried, later);
    }

    // what happens to the first replacement before the old token comes back, and how long after
    public static TheoryData<bool, int> Reuses => new()
    {
        { true, 5 },    // the replacement was used: the old token is a copy, even within the grace
        { false, 31 },  // too late for a retry
        { true, 3600 },
    };

    [SkippableTheory]
    [MemberData(nameof(Reuses))]
    public async Task A_token_that_comes_back_otherwise_ends_the_whole_chain(bool replacementUsed, int secondsLater)
    {
        var p = await Server.NewPlayerAsync();
        var first = await RotatedAsync(p.RefreshToken);
        // Holds the newest token of the chain, which must die with the old one. In the case
        // (false, 31) it has never been used, so its refusal can only come from the old token's
        // return.
        var current = replacementUsed ? await RotatedAsync(first) : first;
        Server.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        (await RefreshAsync(p.RefreshToken)).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        (await RefreshAsync(current)).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
    }

    [SkippableFact]
    public async Task A_sign_in_lasts_thirty_days_however_often_it_is_refreshed()
    {
        var p = await Server.NewPlayerAsync();
        var token = p.RefreshToken;
        for (var day = 0; day < 29; day++)
        {
            Server.Clock.Advance(TimeSpan.FromDays(1));
            token = await RotatedAsync(token);
        }
        // After 29 daily refreshes the token in hand is new, but this step brings the sign-in to
        // 30 days and 1 minute. The refusal thus comes from the age of the sign-in, not of the
        // token.
        Server.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        (await RefreshAsync(token)).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        Assert.Equal(HttpStatusCode.OK, (await Server.AuthAsync("signIn", new { email = p.Email, password = p.Password })).Status);
    }

    [SkippableFact]
    public async Task Spent_tokens_are_pruned_after_a_week()
    {
        var p = await Server.NewPlayerAsync();
        var token = p.RefreshToken;
        for (var i = 0; i < 20; i++)
        {
            Server.Clock.Advance(TimeSpan.FromMinutes(10));
            token = await RotatedAsync(token);
        }
        // One token from the sign-up and 20 replacements make 21 rows; the spent ones are all
        // under four hours old and still kept.
        Assert.Equal(21, await Server.Store.RefreshTokenRowsAsync(p.Uid, default));
        Server.Clock.Advance(TimeSpan.FromDays(8));
        // Pruning shows after a refresh, so one more rotation is needed once the 20 spent rows
        // have passed the week.
        _ = await RotatedAsync(token);
        Assert.Equal(2, await Server.Store.RefreshTokenRowsAsync(p.Uid, default)); // the one just spent and its replacement
    }
}

public sealed class IdTokenCacheTests
{
    [Fact]
    public async Task The_cache_of_checked_id_tokens_holds_no_more_bytes_than_its_bound()
    {
        var clock = new ManualClock(new DateTimeOffset(2031, 3, 10, 12, 0, 0, TimeSpan.Zero));
        var key = new Microsoft.IdentityModel.Tokens.SymmetricSecurityKey(Convert.FromBase64String(ServerFixture.SigningKey));
        var tokens = new Auth.TokenService(key, "lanternfall", clock);
        var sample = tokens.CreateIdToken("player-0");
        // The bound is ten times the size of one sample entry. The ids in the loop are two
        // characters longer than the sample's, so at most ten of their tokens fit.
        var bound = 10 * Auth.CachingTokenHandler.EntryBytes(sample);
        using var cache = new Auth.CachingTokenHandler(clock, bound);
        for (var i = 0; i < 200; i++)
        {
            var result = await cache.ValidateTokenAsync(tokens.CreateIdToken($"player-{i:000}"), tokens.ValidationParameters());
            Assert.True(result.IsValid); // a token the cache has no room for is still checked in full and accepted
        }
        // The lower limit of 1 rules out a cache that keeps its bound by storing nothing.
        Assert.InRange(cache.Count, 1, 10);
    }
}

public sealed class RefreshTokenTestsOnSqlite(SqliteServer server) : RefreshTokenTests<SqliteServer>(server);
public sealed class RefreshTokenTestsOnPostgres(PostgresServer server) : RefreshTokenTests<PostgresServer>(server);
