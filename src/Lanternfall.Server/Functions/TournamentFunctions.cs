/*
 * Answers the tournament calls: listing, joining, submitting a score, reading the top table and
 * claiming the reward. Each handler checks its arguments, asks the store with the caller's uid or
 * the tournament id, and shapes the result into a reply. The handlers keep no state, so the rules
 * on fees, entry and payment rest on the outcome the store returns. Reads stop when the request is
 * aborted, while writes pass CancellationToken.None so that a dropped connection does not cancel
 * them halfway.
 */
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>Tournaments made by the studio (admin create-tournament) and played by everyone.</summary>
public static class TournamentFunctions
{
    public const int ListSize = 10;
    private const int MaxIdLength = 64;

    public static FunctionRegistry AddTournamentFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.GetTournaments, GetTournamentsAsync)
        .Add(Callables.JoinTournament, JoinTournamentAsync)
        .Add(Callables.UpdateTournamentHighscore, UpdateTournamentHighscoreAsync)
        .Add(Callables.GetTournamentHighscore, GetTournamentHighscoreAsync)
        .Add(Callables.CheckTournamentReward, CheckTournamentRewardAsync);

    private static async Task<object?> GetTournamentsAsync(CallContext call)
    {
        var now = call.Now;
        var listings = await call.Store.TournamentsForAsync(call.Uid, now, ListSize, call.Aborted);
        return listings.Select(l =>
        {
            // The start is inclusive and the end exclusive: with StartsAt 1000 and EndsAt 2000, a
            // call at 1000 is active and one at 2000 is not. The same now went to the store's
            // query, so both judge one instant.
            var active = l.Tournament.StartsAt <= now && now < l.Tournament.EndsAt;
            return new TournamentRowReply(l.Tournament.Id, l.Tournament.Name, l.Tournament.Fee, l.Joined, l.Rewarded, active,
                // After the end, only a player who joined and has not been paid has anything to do here.
                Access: active || (l.Joined && !l.Rewarded),
                l.Tournament.RankDescription);
        }).ToList();
    }

    private static async Task<object?> JoinTournamentAsync(CallContext call)
    {
        var id = call.Args.Text(ArgumentKeys.TournamentId, MaxIdLength, allowEmpty: false);
        var r = await call.Store.JoinTournamentAsync(call.Uid, id, call.Now, CancellationToken.None);
        // Joining twice is harmless: the fee is charged once.
        return r.Outcome is GameOutcome.Done or GameOutcome.AlreadyDone
            ? new JoinedReply(true, r.Value)
            : throw CallableException.For(r.Outcome, "tournament");
    }

    private static async Task<object?> UpdateTournamentHighscoreAsync(CallContext call)
    {
        var id = call.Args.Text(ArgumentKeys.TournamentId, MaxIdLength, allowEmpty: false);
        // What is stored is the returned score, not the claim. When scores are held to replays and
        // the verified game totals 1200, a claim of 900 stores 1200 and a claim of 1300 throws
        // before the store is reached.
        var score = await VerifiedScore.CheckAsync(call, call.Args.Int(ArgumentKeys.Highscore, 0, int.MaxValue));
        var r = await call.Store.SubmitTournamentScoreAsync(call.Uid, id, score, call.Now, CancellationToken.None);
        return r.Outcome == GameOutcome.Done ? new HighscoreReply(r.Value) : throw CallableException.For(r.Outcome, "tournament");
    }

    private static async Task<object?> GetTournamentHighscoreAsync(CallContext call)
    {
        // The client asks for the table of an empty id when there is no tournament: an empty table, not an error.
        var id = call.Args.Text(ArgumentKeys.TournamentId, MaxIdLength);
        var rows = id.Length == 0 ? [] : await call.Store.TournamentTopAsync(id, ListSize, call.Aborted);
        return rows.Select(r => new TournamentScoreReply(r.Name, r.Score, r.PhotoUrl)).ToList();
    }

    private static async Task<object?> CheckTournamentRewardAsync(CallContext call)
    {
        var id = call.Args.Text(ArgumentKeys.TournamentId, MaxIdLength, allowEmpty: false);
        var r = await call.Store.ClaimTournamentRewardAsync(call.Uid, id, call.Now, CancellationToken.None);
        // Unlike joining, a repeated claim is no success here: any outcome but Done, AlreadyDone
        // included, becomes an error.
        return r.Outcome == GameOutcome.Done ? new RewardCoinsReply(r.Value) : throw CallableException.For(r.Outcome, "tournament");
    }
}
