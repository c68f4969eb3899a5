namespace Lanternfall.Server.Storage;

/// <summary>The coins of rewarded videos, recorded as owed credits at most once per availability window.</summary>
public interface IVideoRewardStore
{
    /// <summary>False when the player's last video credit is younger than <paramref name="capMs"/>, or there is no such player.</summary>
    Task<bool> RecordVideoCreditAsync(string uid, long amount, long capMs, long now, CancellationToken ct);
}

internal abstract partial class SqlGameStore : IVideoRewardStore
{
    private const string VideoCreditPrefix = "video:";

    public Task<bool> RecordVideoCreditAsync(string uid, long amount, long capMs, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        // The player's row lock first, so two claims at once on PostgreSQL cannot both see an old last credit.
        if (await db.LongAsync("UPDATE users SET coins = coins WHERE id = @u RETURNING coins", ("@u", uid)) is null)
            return false;
        var last = await db.LongAsync("SELECT MAX(created_at) FROM pending_credits WHERE user_id = @u AND credit_key LIKE 'video:%'", ("@u", uid));
        // A clock set back since the last credit counts as inside the window: nothing is paid on a doubt.
        if (last is { } at && now - at < capMs)
            return false;
        var key = VideoCreditPrefix + now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return await RecordCreditWithinAsync(db, uid, amount, CoinReasons.VideoReward, key, now);
    }, ct);
}
