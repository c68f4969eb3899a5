using Lanternfall.Game.Play;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>"addCoins" and "spendCoins": the backend is the authority on the balance.</summary>
public static class CoinFunctions
{
    public const int MaxReasonLength = 100;

    public static FunctionRegistry AddCoinFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.AddCoins, AddCoinsAsync)
        .Add(Callables.SpendCoins, SpendCoinsAsync);

    /// <summary>
    /// The client asks for what it believes it earned; the server pays what it can justify: credits it recorded
    /// for events it saw, then round coins within what the rules let a round earn (see <see cref="RoundCoinRule"/>).
    /// 0 is what a lost hosted game or a round without coins sends: nothing is paid and the balance is answered.
    /// </summary>
    private static async Task<object?> AddCoinsAsync(CallContext call)
    {
        var amount = call.Args.Int(ArgumentKeys.Amount, 0, int.MaxValue);
        var reason = call.Args.OptionalText(ArgumentKeys.Reason, MaxReasonLength) ?? "round coins";
        // A studio that requires records pays round coins only as the replays owe them, never on a claim.
        // Coins the server recorded itself (a message's gift, a watched video) are paid from those records only:
        // a repeated or forged claim must not be covered by round coins instead.
        // The economy values the round bound takes are read with the payer, in the store's one statement.
        var terms = call.Verification is { Enabled: true, RequireRecords: true } || CoinReasons.IsCreditOnly(reason)
            ? RoundCoinRule.CreditsOnly
            : call.Economy.RoundCoins;
        return Reply(await call.Store.PayCoinsAsync(call.Uid, amount, reason, terms, call.Now, CancellationToken.None));
    }

    private static async Task<object?> SpendCoinsAsync(CallContext call)
    {
        var amount = call.Args.Int(ArgumentKeys.Amount, 1, int.MaxValue);
        var reason = call.Args.Text(ArgumentKeys.Reason, MaxReasonLength);
        // What a round sells is paid towards that round, which its submit then holds to what its replay spent.
        return Reply(IsRoundSpend(reason)
            ? await call.Rounds.SpendOnRoundAsync(call.Uid, amount, reason, call.Now, CancellationToken.None)
            : await call.Store.SpendCoinsAsync(call.Uid, amount, reason, call.Now, CancellationToken.None));
    }

    public static bool IsRoundSpend(string reason) => reason is UndoMove.SpendReason or TimeControl.SpendReason;

    internal static object Reply(CoinResult r) => r.Outcome switch
    {
        CoinOutcome.Done => new CoinsReply(r.TotalCoins, r.Highscore),
        CoinOutcome.Insufficient => throw CallableException.FailedPrecondition($"not enough coins: the balance is {r.TotalCoins}"),
        CoinOutcome.WouldOverflow => throw CallableException.FailedPrecondition("the balance cannot grow any further"),
        _ => throw CallableException.NotFound("USER_NOT_FOUND"),
    };
}
