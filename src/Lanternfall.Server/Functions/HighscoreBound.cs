namespace Lanternfall.Server.Functions;

/// <summary>
/// The best ten-round game the rules allow, as the bound on every submitted game score. A round deals 28 field
/// cards; each scores its combo step times the round's base, a suit streak adds its bonus from the third card on,
/// and the three towers add 50 000, 100 000 and 150 000. The best round plays all 28 in one combo.
/// An undo of a move onto slot 1 keeps the combo, so replaying the card scores one step higher: each paid undo
/// can lift every later card of its round by one step, which is why paid undos raise the bound.
/// </summary>
public static class HighscoreBound
{
    public const int Rounds = 10;
    public const int FieldCards = 28;
    public const long SuitStreakBonus = 22_000;
    public const long TowerBonusStep = 50_000;
    public const int Towers = 3;

    /// <summary>What the client sends as the reason of a paid undo.</summary>
    public const string UndoSpendReason = "Used Undo move";

    /// <summary>Undos counted toward a score: those paid within this time before it is submitted.</summary>
    public static readonly TimeSpan UndoWindow = TimeSpan.FromDays(1);

    public static long RoundBase(int round) => 3600 + 800 * round;

    /// <summary>The best round without undos: one combo of all field cards, every possible suit bonus, all towers.</summary>
    public static long BestRound(int round)
    {
        const long comboSteps = FieldCards * (FieldCards + 1) / 2;
        const long towers = TowerBonusStep * Towers * (Towers + 1) / 2;
        return RoundBase(round) * comboSteps + (FieldCards - 2) * SuitStreakBonus + towers;
    }

    /// <summary>
    /// The best game with <paramref name="paidUndos"/> undos spread as well as they can be: each adds one combo step to
    /// every card of the richest round, and may keep a suit streak going over one more card.
    /// </summary>
    public static long BestGame(long paidUndos)
    {
        var best = 0L;
        for (var round = 1; round <= Rounds; round++)
            best += BestRound(round);
        var perUndo = FieldCards * RoundBase(Rounds) + SuitStreakBonus;
        var limit = (long)int.MaxValue; // the client keeps the game score in a 32-bit integer
        return paidUndos >= (limit - best) / perUndo ? limit : best + paidUndos * perUndo;
    }

    /// <summary>Refuses a score no game could have reached, counting the caller's recently paid undos only when needed.</summary>
    public static async Task<long> CheckAsync(CallContext call, long score)
    {
        if (score <= BestGame(0))
            return score;
        var undoPrice = Math.Max(1, (await call.Economy.CurrentAsync(call.Aborted))[EconomyKeys.UndoAmount]);
        var since = call.Now - (long)UndoWindow.TotalMilliseconds;
        var undos = await call.Store.CountSpendsAsync(call.Uid, UndoSpendReason, undoPrice, since, call.Aborted);
        return score <= BestGame(undos)
            ? score
            : throw CallableException.InvalidArgument("'highscore' is more than a game can score");
    }
}
