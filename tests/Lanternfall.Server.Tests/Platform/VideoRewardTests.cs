using Lanternfall.Protocol;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Platform;

/// <summary>
/// "claimVideoReward" records one video's coins per availability window of the ad stand-in; "addCoins" asked for
/// them as a video reward pays that record and nothing out of the round coins.
/// </summary>
public abstract class VideoRewardTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private const long Video = EconomyDefaults.RewardedVideoAmount;

    private async Task<long> ClaimAsync(Player p) =>
        (await Server.CallAsync(p, Callables.ClaimVideoReward)).Result.GetProperty("credited").GetInt64();

    private async Task<long> PayAsync(Player p) =>
        (await Server.CallAsync(p, Callables.AddCoins, new { amount = Video, reason = CoinReasons.VideoReward })).Result.GetProperty("totalCoins").GetInt64();

    [SkippableFact]
    public async Task One_video_is_credited_per_window_and_a_claim_inside_it_gains_nothing()
    {
        var p = await Server.NewPlayerAsync();
        var start = await Server.CoinsAsync(p);

        Assert.Equal(Video, await ClaimAsync(p));
        Assert.Equal(start + Video, await PayAsync(p));

        Server.Clock.Advance(TimeSpan.FromSeconds(89));
        Assert.Equal(0, await ClaimAsync(p));
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, default));
        Assert.Equal(start + Video, await PayAsync(p)); // neither the claim nor round coins cover it

        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(Video, await ClaimAsync(p));
        Assert.Equal(start + 2 * Video, await PayAsync(p));
        Assert.Equal(start + 2 * Video, await Server.Store.LedgerSumAsync(p.Uid, default));
    }

    [SkippableFact]
    public async Task Claims_sent_at_once_record_one_video()
    {
        var p = await Server.NewPlayerAsync();
        var other = await Server.NewPlayerAsync();
        var claims = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => ClaimAsync(p)));
        Assert.Equal([Video], claims.Where(c => c > 0));
        Assert.Equal(Video, await Server.Store.PendingCreditAsync(p.Uid, default));
        Assert.Equal(Video, await ClaimAsync(other)); // the window is each player's own
    }

    [SkippableFact]
    public async Task A_claim_needs_a_signed_in_player()
    {
        var reply = await Server.CallAsync(null, Callables.ClaimVideoReward);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, reply.Status);
    }
}

public sealed class VideoRewardTestsOnSqlite(SqliteServer server) : VideoRewardTests<SqliteServer>(server);
public sealed class VideoRewardTestsOnPostgres(PostgresServer server) : VideoRewardTests<PostgresServer>(server);
