/*
 * Stores games that one player hosts for invited others, from creation to the claim of the pot.
 * Each player, host included, has a seat row that carries the state of the paying, scoring and
 * claiming steps. Those steps run in that order: each asks ParticipationAsync for the game and the
 * caller's seat, checks the time, then changes the seat with a conditional UPDATE whose row count
 * tells a first call from a repeat. The coin movement belongs to the same write as the flag that
 * guards it.
 */
namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    public Task CreateHostedGameAsync(string id, string hostId, IReadOnlyList<string> invited, long fee, long now, long endsAt, CancellationToken ct) =>
        WriteAsync(async db =>
        {
            await db.ExecuteAsync("INSERT INTO hosted_games (id, host_id, fee, created_at, ends_at) VALUES (@id, @h, @fee, @now, @end)",
                ("@id", id), ("@h", hostId), ("@fee", fee), ("@now", now), ("@end", endsAt));
            var seat = 0L;
            // The host is put in front here, so the invited list should not name them again. With
            // invited [a, b] the host gets seat 0, a seat 1 and b seat 2, the order in which
            // players are later read.
            foreach (var player in invited.Prepend(hostId))
                await db.ExecuteAsync("INSERT INTO hosted_game_players (game_id, user_id, seat) VALUES (@g, @u, @s)",
                    ("@g", id), ("@u", player), ("@s", seat++));
            return true;
        }, ct);

    /// <summary>
    /// Takes the caller's Db so that a write can check the game within its own transaction. The
    /// game is first mapped with an empty player list, which the second query fills.
    /// </summary>
    private static async Task<HostedGame?> HostedGameWithinAsync(Db db, string id)
    {
        var game = await db.FirstAsync("SELECT id, host_id, fee, created_at, ends_at FROM hosted_games WHERE id = @id",
            r => new HostedGame(Db.S(r, 0), Db.S(r, 1), Db.L(r, 2), Db.L(r, 3), Db.L(r, 4), []), ("@id", id));
        if (game is null)
            return null;
        // The score stays null until one is submitted, which keeps "not played" apart from a score
        // of 0.
        var players = await db.QueryAsync("""
            SELECT p.user_id, u.display_name, p.seat, p.fee_paid, p.score, p.rewarded
            FROM hosted_game_players p JOIN users u ON u.id = p.user_id WHERE p.game_id = @id ORDER BY p.seat
            """, r => new HostedGamePlayer(Db.S(r, 0), Db.S(r, 1), (int)Db.L(r, 2), Db.L(r, 3) == 1, Db.NL(r, 4), Db.L(r, 5) == 1),
            ("@id", id));
        return game with { Players = players };
    }

    public Task<HostedGame?> GetHostedGameAsync(string id, CancellationToken ct) => ReadAsync(db => HostedGameWithinAsync(db, id), ct);

    /// <summary>
    /// The third column is 1 only while time remains and some player has no score. With three
    /// players and two scores it is 1; the third score turns it to 0 even before ends_at.
    /// </summary>
    public Task<IReadOnlyList<HostedGameListing>> HostedGamesOfAsync(string uid, long now, int count, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<HostedGameListing>)await db.QueryAsync("""
            SELECT g.id, h.display_name,
                CASE WHEN g.ends_at > @now AND EXISTS
                    (SELECT 1 FROM hosted_game_players q WHERE q.game_id = g.id AND q.score IS NULL) THEN 1 ELSE 0 END,
                me.rewarded, g.ends_at
            FROM hosted_game_players me JOIN hosted_games g ON g.id = me.game_id JOIN users h ON h.id = g.host_id
            WHERE me.user_id = @u ORDER BY g.created_at DESC, g.id LIMIT @n
            """, r => new HostedGameListing(Db.S(r, 0), Db.S(r, 1), Db.L(r, 2) == 1, Db.L(r, 3) == 1, Db.L(r, 4)),
            ("@now", now), ("@u", uid), ("@n", (long)count)), ct);

    /// <summary>Loads the game and checks that the caller takes part; the outcome is null when both hold.</summary>
    private static async Task<(HostedGame? Game, HostedGamePlayer? Me, GameOutcome? Refusal)> ParticipationAsync(Db db, string uid, string gameId)
    {
        var game = await HostedGameWithinAsync(db, gameId);
        if (game is null) return (null, null, GameOutcome.NotFound);
        var me = game.Players.FirstOrDefault(p => p.Uid == uid);
        // A null refusal guarantees that game and player are both set; the callers' "!" operators
        // rely on this.
        return me is null ? (game, null, GameOutcome.NotParticipant) : (game, me, null);
    }

    public Task<GameResult> PayHostedGameFeeAsync(string uid, string gameId, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var (game, _, refusal) = await ParticipationAsync(db, uid, gameId);
        if (refusal is { } why) return GameResult.Of(why);
        if (!game!.IsActiveAt(now)) return GameResult.Of(GameOutcome.NotActive);
        // The fee_paid = 0 condition makes the first payment change one row and a repeat none.
        // ChargeEntryAsync receives that count along with the fee.
        var marked = await db.ExecuteAsync("UPDATE hosted_game_players SET fee_paid = 1 WHERE game_id = @g AND user_id = @u AND fee_paid = 0",
            ("@g", gameId), ("@u", uid));
        return await ChargeEntryAsync(db, uid, marked, game.Fee, "hosted game fee", now);
    }, ct);

    public Task<GameResult> SubmitHostedGameScoreAsync(string uid, string gameId, long score, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var (game, me, refusal) = await ParticipationAsync(db, uid, gameId);
        if (refusal is { } why) return GameResult.Of(why);
        if (!game!.IsActiveAt(now)) return GameResult.Of(GameOutcome.NotActive);
        if (!me!.FeePaid) return GameResult.Of(GameOutcome.NotPaid);
        // The first score is final: a later one, even if higher, matches no row and gives
        // AlreadyDone.
        var stored = await db.ExecuteAsync("""
            UPDATE hosted_game_players SET score = @s, score_at = @now
            WHERE game_id = @g AND user_id = @u AND fee_paid = 1 AND score IS NULL
            """, ("@s", score), ("@now", now), ("@g", gameId), ("@u", uid));
        return stored == 0 ? GameResult.Of(GameOutcome.AlreadyDone) : new GameResult(GameOutcome.Done, score);
    }, ct);

    public Task<GameResult> ClaimHostedGameRewardAsync(string uid, string gameId, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var (game, me, refusal) = await ParticipationAsync(db, uid, gameId);
        if (refusal is { } why) return GameResult.Of(why);
        if (game!.IsActiveAt(now)) return GameResult.Of(GameOutcome.NotEnded);
        // Marked before the result is known, so a claim that wins nothing is used up as well.
        var marked = await db.ExecuteAsync("UPDATE hosted_game_players SET rewarded = 1 WHERE game_id = @g AND user_id = @u AND rewarded = 0",
            ("@g", gameId), ("@u", uid));
        if (marked == 0) return GameResult.Of(GameOutcome.AlreadyDone);
        // The pot of fees paid goes to the best score, shared on a tie. It is owed from now on; the client's
        // "addCoins" collects it.
        var pot = game.Fee * game.Players.Count(p => p.FeePaid);
        var scores = game.Players.Where(p => p.Score is not null).Select(p => p.Score!.Value).ToList();
        // Without a score, or with one below the best, the claim succeeds with 0 coins.
        if (me!.Score is null || scores.Count == 0 || me.Score != scores.Max())
            return new GameResult(GameOutcome.Done, 0);
        // Whole-number division: five fees of 50 make a pot of 250, and three tied winners get 83
        // each. The divisor is at least 1 because the caller's own score is in the list.
        var share = pot / scores.Count(s => s == me.Score);
        await RecordCreditWithinAsync(db, uid, share, "hosted game reward", "hosted:" + gameId, now);
        return new GameResult(GameOutcome.Done, share);
    }, ct);
}
