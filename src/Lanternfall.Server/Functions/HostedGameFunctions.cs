/*
 * Lets a host open a game for invited friends, and lets its players pay the fee, look the game up,
 * send scores and claim the pot. A handler checks its arguments, asks the store to read or change
 * the game, and turns the result into a reply or a CallableException; nothing is kept here between
 * calls. The create call returns the id by which the fee, lookup, score and reward calls name the
 * game. Those that change a game pass CancellationToken.None, so a client that hangs up does not
 * cancel the write, while plain reads stop with call.Aborted.
 */
using System.Security.Cryptography;
using Lanternfall.Server.Storage;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Functions;

/// <summary>Games a host opens for up to three friends; the pot of fees goes to the best score.</summary>
public static class HostedGameFunctions
{
    public const int ListSize = 25;
    /// <summary>
    /// Counts the friends only: with the host, a game has at most four players.
    /// </summary>
    private const int MaxInvited = 3;
    private const int MaxIdLength = 64;

    public static FunctionRegistry AddHostedGameFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.CreateHostedGame, CreateHostedGameAsync)
        .Add(Callables.CheckHostedGameFee, CheckHostedGameFeeAsync)
        .Add(Callables.GetMyHostedGames, GetMyHostedGamesAsync)
        .Add(Callables.GetHostedGame, GetHostedGameAsync)
        .Add(Callables.UpdateHostedGameScore, UpdateHostedGameScoreAsync)
        .Add(Callables.CheckRewardHostedGame, CheckRewardHostedGameAsync);

    private static async Task<object?> CreateHostedGameAsync(CallContext call)
    {
        var host = call.Uid;
        // Empty entries are dropped before counting, so one name and one empty text invite one
        // friend.
        var invited = call.Args.TextList(ArgumentKeys.Players, MaxInvited, MaxIdLength).Where(p => p.Length > 0).ToList();
        if (invited.Count == 0)
            throw CallableException.InvalidArgument("invite at least one friend");
        // Must come before the friend check, which compares counts: a name given twice makes two
        // entries but only one distinct player.
        if (invited.Distinct().Count() != invited.Count || invited.Contains(host))
            throw CallableException.InvalidArgument("each invited player must be another, different friend");
        // One count answers for the whole list: if two of three invited are friends, 2 != 3 and no
        // game is created.
        if (await call.Store.CountFriendsAmongAsync(host, invited, call.Aborted) != invited.Count)
            throw CallableException.FailedPrecondition("every invited player must be your friend");
        // The fee in force now is stored with the game; the later payment call passes no amount of
        // its own.
        var fee = (await call.Economy.CurrentAsync(call.Aborted))[Economy.HostedGameFee];
        var me = await call.Store.GetUserAsync(host, call.Aborted) ?? throw CallableException.NotFound("USER_NOT_FOUND");
        // Creating does not charge: the host pays through checkHostedGameFee like everyone, when entering.
        if (me.Coins < fee)
            throw CallableException.FailedPrecondition("not enough coins for the entry fee");
        // 16 bytes become 22 base64url characters, well within MaxIdLength when the id comes back
        // as an argument.
        var id = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(16)); // 128 random bits: not guessable
        var now = call.Now;
        // Times are in milliseconds: a setting of 24 hours would add 86,400,000 to now.
        var ends = now + (long)TimeSpan.FromHours(call.Game.HostedGameHours).TotalMilliseconds;
        await call.Store.CreateHostedGameAsync(id, host, invited, fee, now, ends, CancellationToken.None);
        return new IdReply(id);
    }

    private static async Task<object?> CheckHostedGameFeeAsync(CallContext call)
    {
        var id = call.Args.Text(ArgumentKeys.HostedGameId, MaxIdLength, allowEmpty: false);
        var r = await call.Store.PayHostedGameFeeAsync(call.Uid, id, call.Now, CancellationToken.None);
        // AlreadyDone also counts as paid, so a client that lost the first answer can ask again
        // without getting an error.
        return r.Outcome is GameOutcome.Done or GameOutcome.AlreadyDone
            ? new FeePaidReply(true, r.Value)
            : throw CallableException.For(r.Outcome, "hosted game");
    }

    private static async Task<object?> GetMyHostedGamesAsync(CallContext call)
    {
        var games = await call.Store.HostedGamesOfAsync(call.Uid, call.Now, ListSize, call.Aborted);
        // The end as a time (milliseconds since 1970) and as seconds left by the server's clock, which a device's clock need not match.
        var now = call.Now;
        // Whole seconds, rounded down: 1,999 ms left gives 1. Max keeps a game that ends between
        // the query and this line from showing a negative time.
        return games.Select(g => new HostedGameRowReply(g.Id, new NameReply(g.HostName), g.Active, g.Rewarded,
            g.EndsAt, g.Active ? Math.Max(0, (g.EndsAt - now) / 1000) : 0)).ToList();
    }

    private static async Task<object?> GetHostedGameAsync(CallContext call)
    {
        var id = call.Args.Text(ArgumentKeys.HostedGameId, MaxIdLength, allowEmpty: false);
        var game = await call.Store.GetHostedGameAsync(id, call.Aborted) ?? throw CallableException.NotFound("no such hosted game");
        // Checked after the lookup, so an unknown id answers not found and a game of other players
        // answers permission denied.
        if (game.Players.All(p => p.Uid != call.Uid))
            throw CallableException.PermissionDenied("you do not take part in this hosted game");
        // Relies on the host being stored among the players; First throws if no player has the
        // host's id.
        var host = game.Players.First(p => p.Uid == game.HostId);
        // A player without a score is sent as 0 with the flag false, which tells them from one who
        // really scored 0.
        return new HostedGameReply(new NameReply(host.Name), game.IsActiveAt(call.Now),
            [.. game.Players.Select(p => new HostedPlayerReply(p.Name, p.Score ?? 0, p.Score is not null))]);
    }

    private static async Task<object?> UpdateHostedGameScoreAsync(CallContext call)
    {
        // The store gets the score that VerifiedScore returns, not the argument as the client sent
        // it.
        var score = await VerifiedScore.CheckAsync(call, call.Args.DecimalText(ArgumentKeys.Highscore, 0, int.MaxValue));
        var id = call.Args.Text(ArgumentKeys.HostedGameId, MaxIdLength, allowEmpty: false);
        var r = await call.Store.SubmitHostedGameScoreAsync(call.Uid, id, score, call.Now, CancellationToken.None);
        // Answers with the value the store reports, which the client should show instead of the
        // score it sent.
        return r.Outcome == GameOutcome.Done ? new HighscoreReply(r.Value) : throw CallableException.For(r.Outcome, "hosted game");
    }

    private static async Task<object?> CheckRewardHostedGameAsync(CallContext call)
    {
        var id = call.Args.Text(ArgumentKeys.HostedGameId, MaxIdLength, allowEmpty: false);
        var r = await call.Store.ClaimHostedGameRewardAsync(call.Uid, id, call.Now, CancellationToken.None);
        // Only Done pays out here: unlike the fee call, a repeat reported as AlreadyDone ends in
        // an exception.
        return r.Outcome == GameOutcome.Done ? new RewardCoinsReply(r.Value) : throw CallableException.For(r.Outcome, "hosted game");
    }
}
