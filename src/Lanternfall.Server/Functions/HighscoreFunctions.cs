/*
 * Records a player's score and lists the top ones. An update has VerifiedScore check the submitted
 * number and stores the value that check returns; the store's answer becomes the reply, or
 * USER_NOT_FOUND when it is null.
 */
namespace Lanternfall.Server.Functions;

/// <summary>"updateHighscore" and "getHighscore".</summary>
public static class HighscoreFunctions
{
    public const int TableSize = 10;

    public static FunctionRegistry AddHighscoreFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.UpdateHighscore, UpdateHighscoreAsync)
        .Add(Callables.GetHighscore, GetHighscoreAsync);

    private static async Task<object?> UpdateHighscoreAsync(CallContext call)
    {
        var score = await VerifiedScore.CheckAsync(call, call.Args.Int(ArgumentKeys.Highscore, 0, int.MaxValue));
        var best = await call.Store.SubmitHighscoreAsync(call.Uid, score, call.Now, CancellationToken.None)
            ?? throw CallableException.NotFound("USER_NOT_FOUND");
        return new HighscoreReply(best);
    }

    private static async Task<object?> GetHighscoreAsync(CallContext call)
    {
        var rows = await call.Store.TopHighscoresAsync(TableSize, call.Aborted);
        // The rank is the row's place in the order the store returned, counted from 1, so two
        // equal scores still get different ranks.
        return rows.Select((r, i) => new HighscoreRowReply(r.Name, r.PhotoUrl, r.Score, i + 1)).ToList();
    }
}
