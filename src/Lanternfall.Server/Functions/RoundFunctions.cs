using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lanternfall.Game.Replay;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// "startRound" and "submitRound": a signed-in round is dealt from a seed the server draws, and its end hands
/// back the input record. The server plays the record again with the game's own rules and counts only what the
/// replay shows: the round's coins are owed to the player (paid by the next "addCoins"), and the game's total is
/// what the score callables accept. A record that does not play to what the client showed is kept as rejected.
/// </summary>
public static class RoundFunctions
{
    public const int IdLength = 32;
    public const int MaxConditionLength = 40;

    /// <summary>The economy values a round's rules read, in the order of <see cref="RoundStart"/>.</summary>
    public static readonly string[] RoundEconomyKeys =
    [
        EconomyKeys.UndoAmount, EconomyKeys.UndoIncrement, EconomyKeys.FreezeAmount,
        EconomyKeys.TowerClearedAmount, EconomyKeys.RoundCompleteAmount, EconomyKeys.RoundScoreAmount,
    ];

    public static FunctionRegistry AddRoundFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.StartRound, StartRoundAsync)
        .Add(Callables.SubmitRound, SubmitRoundAsync);

    private static async Task<object?> StartRoundAsync(CallContext call)
    {
        RequireEnabled(call);
        var round = call.Args.Int(ArgumentKeys.Round, 1, 10);
        var gameId = call.Args.OptionalText(ArgumentKeys.GameId, IdLength) ?? "";
        var hosted = call.Args.OptionalBool(ArgumentKeys.Hosted);
        var user = await call.Store.GetUserAsync(call.Uid, call.Aborted) ?? throw CallableException.NotFound("USER_NOT_FOUND");
        long carried = 0;
        var jokers = 0;
        if (round == 1 && gameId.Length == 0)
        {
            gameId = NewId();
        }
        else if (round == 1)
        {
            // Round 1 played again (after a video) stays in its game, so the rounds after it go on from the new try.
            var first = await call.Rounds.LatestVerifiedAsync(call.Uid, gameId, 1, call.Aborted)
                ?? throw CallableException.FailedPrecondition("round 1 of this game is not verified");
            if (first.Hosted != hosted) throw CallableException.FailedPrecondition("a game is hosted or not from its first round on");
        }
        else
        {
            if (gameId.Length == 0) throw CallableException.InvalidArgument("'gameId' is missing: only round 1 starts a game");
            if (DailyDealFunctions.IsDailyGame(gameId)) throw CallableException.FailedPrecondition("a daily deal is a game of one round");
            // A game goes on from its last verified round: its total and jokers are the server's, not the client's.
            var previous = await call.Rounds.LatestVerifiedAsync(call.Uid, gameId, round - 1, call.Aborted)
                ?? throw CallableException.FailedPrecondition($"round {round - 1} of this game is not verified");
            if (previous.Hosted != hosted) throw CallableException.FailedPrecondition("a game is hosted or not from its first round on");
            carried = previous.Total;
            jokers = previous.JokersLeft;
        }
        var all = await call.Economy.CurrentAsync(call.Aborted);
        var economy = RoundEconomyKeys.ToDictionary(k => k, k => all[k]);
        var row = new RoundRow(NewId(), call.Uid, gameId, round, NewSeed(), user.Coins, carried, jokers, hosted,
            JsonSerializer.Serialize(economy, EconomyJson.Default.DictionaryStringInt64), call.Now);
        await call.Rounds.StartRoundAsync(row, CancellationToken.None);
        return new RoundStartReply(row.Id, gameId, round, row.Seed.ToString(CultureInfo.InvariantCulture), carried, economy);
    }

    private static async Task<object?> SubmitRoundAsync(CallContext call)
    {
        RequireEnabled(call);
        var roundId = call.Args.Text(ArgumentKeys.RoundId, IdLength, allowEmpty: false);
        // Base64 of the largest record a round may have.
        var text = call.Args.Text(ArgumentKeys.Record, (InputRecord.MaxBytes + 2) / 3 * 4, allowEmpty: false);
        var shown = new RoundResult(
            // An undo after a wrong move can take a round below zero; the replay, not the sign, decides.
            call.Args.Int(ArgumentKeys.Score, int.MinValue, int.MaxValue), 0, call.Args.Int(ArgumentKeys.Towers, 0, 3),
            call.Args.Text(ArgumentKeys.Condition, MaxConditionLength), call.Args.Int(ArgumentKeys.Coins, 0, int.MaxValue), 0, 0, 0);
        var row = await call.Rounds.GetRoundAsync(roundId, call.Aborted);
        if (row == null || row.UserId != call.Uid) throw CallableException.NotFound("ROUND_NOT_FOUND");
        if (row.State != RoundStates.Open) throw CallableException.FailedPrecondition("this round was submitted already");

        var verdict = await CollectSpendingAsync(call, row, Verify(row, text, shown, call.Verification));
        var result = verdict.Result;
        var close = new RoundClose(verdict.Played ? RoundStates.Verified : RoundStates.Rejected, call.Now, result.Score, result.Total,
            result.Towers, result.Condition, result.Coins, result.JokersLeft, verdict.Reason, text);
        if (!await call.Rounds.CloseRoundAsync(row.Id, call.Uid, close, CancellationToken.None))
            throw CallableException.FailedPrecondition("this round was submitted already");
        var daily = DailyDealFunctions.IsDailyGame(row.GameId);
        // A challenge's round pays no coins and ends no game of the player's; its verdict decides the challenge.
        var challenge = ChallengeFunctions.IsChallengeRound(row);
        if (challenge) await ChallengeFunctions.DecideAsync(call, row, verdict.Played ? result.Score : null);
        if (!verdict.Played)
        {
            if (daily) await DailyDealFunctions.RefuseAsync(call, row);
            throw CallableException.FailedPrecondition("the round was refused: " + verdict.Reason);
        }
        // A daily round is played for its table; its rules earn no coins, and none are credited.
        var ranked = daily && await DailyDealFunctions.CountAsync(call, row, result.Score, result.Towers);
        if (result.Coins > 0 && !daily && !challenge)
            await call.Store.RecordCreditAsync(call.Uid, result.Coins, "round coins", "round:" + row.Id, call.Now, CancellationToken.None);
        // The game's end is its highscore: stored here, so it does not hang on the order the client's calls arrive in.
        if (row.Round == 10 && !challenge) await call.Store.SubmitHighscoreAsync(call.Uid, result.Total, call.Now, CancellationToken.None);
        return new RoundVerdictReply(true, result.Score, result.Total, result.Towers, result.Condition, result.Coins, ranked);
    }

    /// <summary>
    /// An undo or freeze the replay bought must have been paid for: what the round's spends did not cover is taken
    /// now, and a round whose player cannot pay it is refused, since its score was bought with coins never spent.
    /// </summary>
    private static async Task<ReplayOutcome> CollectSpendingAsync(CallContext call, RoundRow row, ReplayOutcome verdict)
    {
        var unpaid = verdict.Played ? verdict.Result.CoinsSpent - row.Paid : 0;
        if (unpaid <= 0) return verdict;
        var taken = await call.Rounds.CollectUnpaidAsync(row.Id, call.Uid, row.Paid, unpaid, UnpaidSpendReason, call.Now, CancellationToken.None)
            ?? throw CallableException.FailedPrecondition("this round was submitted already");
        return taken.Outcome == CoinOutcome.Done ? verdict
            : ReplayOutcome.Refused($"the round's undo and freeze cost {verdict.Result.CoinsSpent} coins, {unpaid} of them unpaid, and the balance is {taken.TotalCoins}");
    }

    public const string UnpaidSpendReason = "Unpaid undo and freeze";

    /// <summary>Plays the record from the round's stored start and holds it to what the client showed.</summary>
    public static ReplayOutcome Verify(RoundRow row, string recordText, RoundResult shown, VerificationOptions options)
    {
        var record = InputRecord.FromBase64(recordText, out var error);
        if (record == null) return ReplayOutcome.Refused(error);
        if (record.Start.Seed != row.Seed || record.Start.Round != row.Round)
            return ReplayOutcome.Refused("the record is of another deal than the one this round was given");
        // Everything the round starts from is the server's own; the record only says what the player did.
        record.Start = StartOf(row);
        var budget = TimeSpan.FromMilliseconds(options.ReplayBudgetMilliseconds);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var outcome = RoundReplay.Play(record, overBudget: () => System.Diagnostics.Stopwatch.GetElapsedTime(started) > budget);
        if (!outcome.Played) return outcome;
        var r = outcome.Result;
        if (r.Score != shown.Score || r.Towers != shown.Towers || r.Condition != shown.Condition || r.Coins != shown.Coins)
        {
            return ReplayOutcome.Refused(
                $"the replay ended with score {r.Score}, {r.Towers} towers, \"{r.Condition}\" and {r.Coins} coins; " +
                $"the client showed score {shown.Score}, {shown.Towers} towers, \"{shown.Condition}\" and {shown.Coins} coins");
        }
        return outcome;
    }

    public static RoundStart StartOf(RoundRow row)
    {
        var economy = EconomyOf(row.Economy);
        return new RoundStart
        {
            Round = row.Round, Seed = row.Seed, CarriedScore = (int)Math.Min(row.CarriedScore, int.MaxValue),
            StartCoins = (int)Math.Min(row.StartCoins, int.MaxValue), Jokers = row.Jokers, HostedGame = row.Hosted,
            UndoPrice = economy.UndoPrice, PriceIncrement = economy.PriceIncrement, FreezePrice = economy.FreezePrice,
            TowerClearedCoins = economy.TowerClearedCoins, RoundCompleteCoins = economy.RoundCompleteCoins,
            RoundScoreCoins = economy.RoundScoreCoins,
        };
    }

    private readonly record struct RoundEconomy(int UndoPrice, int PriceIncrement, int FreezePrice, int TowerClearedCoins,
        int RoundCompleteCoins, int RoundScoreCoins);

    // Rounds are mostly started under the same economy values: the last text read on this thread is read once.
    [ThreadStatic] private static string? _lastEconomyText;
    [ThreadStatic] private static RoundEconomy _lastEconomy;

    private static RoundEconomy EconomyOf(string text)
    {
        if (_lastEconomyText != null && string.Equals(text, _lastEconomyText, StringComparison.Ordinal)) return _lastEconomy;
        var economy = JsonSerializer.Deserialize(text, EconomyJson.Default.DictionaryStringInt64) ?? [];
        int Value(string key) => (int)Math.Clamp(economy.GetValueOrDefault(key), 0, int.MaxValue);
        var read = new RoundEconomy(Value(EconomyKeys.UndoAmount), Value(EconomyKeys.UndoIncrement), Value(EconomyKeys.FreezeAmount),
            Value(EconomyKeys.TowerClearedAmount), Value(EconomyKeys.RoundCompleteAmount), Value(EconomyKeys.RoundScoreAmount));
        _lastEconomy = read;
        _lastEconomyText = text;
        return read;
    }

    private static void RequireEnabled(CallContext call)
    {
        if (!call.Verification.Enabled) throw CallableException.FailedPrecondition("this server does not verify rounds");
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdLength / 2));

    private static long NewSeed() => BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8));
}
