using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// "getDailyDeal" and "startDailyDeal": one deal a UTC day for everyone, played as a game of one round with plain
/// rules (no undo, freeze or jokers, so coins buy no place) and no coins to earn. Its end goes through "submitRound"
/// like any verified round; the replay's score is what the day's table ranks. The first daily round a player starts
/// on a day holds that day's entry: starting shows the deal, so a second start is practice, even when the first was
/// left unfinished or refused.
/// </summary>
public static class DailyDealFunctions
{
    public const int TableSize = 10;
    public const string GamePrefix = "daily:";
    public const int Round = 1;

    /// <summary>The coin values of the round's rules, all none: the daily deal is for the table, not for coins.</summary>
    private static readonly string[] NoCoinKeys = [EconomyKeys.TowerClearedAmount, EconomyKeys.RoundCompleteAmount, EconomyKeys.RoundScoreAmount];

    public static FunctionRegistry AddDailyDealFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.GetDailyDeal, GetDailyDealAsync)
        .Add(Callables.StartDailyDeal, StartDailyDealAsync);

    /// <summary>Whether a round's game is a daily deal (its game id names the day).</summary>
    public static bool IsDailyGame(string gameId) => gameId.StartsWith(GamePrefix, StringComparison.Ordinal);

    private static async Task<object?> GetDailyDealAsync(CallContext call)
    {
        var today = DailyDealSeeds.DayOf(call.Now);
        var asked = call.Args.OptionalText(ArgumentKeys.Day, DailyDealSeeds.DayFormat.Length) is { } text ? Parse(text) : today;
        if (asked > today) throw CallableException.FailedPrecondition($"the daily deal of {DailyDealSeeds.Text(asked)} has not begun");
        var day = DailyDealSeeds.Text(asked);
        var store = (IDailyDealStore)call.Store;
        var entry = await store.DailyEntryAsync(day, call.Uid, call.Aborted);
        var (rank, of) = entry is { State: DailyEntryStates.Verified } ? await store.DailyRankAsync(entry, call.Aborted) : (0, 0);
        var top = await store.DailyTopAsync(day, TableSize, call.Aborted);
        return new DailyDealReply(day, asked == today, call.Verification.Enabled, entry != null, entry?.State ?? "",
            entry?.Score ?? 0, entry?.Towers ?? 0, entry?.RoundId ?? "", rank, of,
            [.. top.Select((r, i) => new DailyTableRowReply(i + 1, r.Name, r.PhotoUrl, r.Score, r.Towers, r.RoundId, r.UserId == call.Uid))]);
    }

    private static async Task<object?> StartDailyDealAsync(CallContext call)
    {
        if (!call.Verification.Enabled) throw CallableException.FailedPrecondition("this server does not verify rounds");
        var asked = Parse(call.Args.Text(ArgumentKeys.Day, DailyDealSeeds.DayFormat.Length, allowEmpty: false));
        var today = DailyDealSeeds.DayOf(call.Now);
        // A client that sat on the screen over midnight asks for yesterday's: the day it plays is the server's.
        if (asked < today)
            throw CallableException.FailedPrecondition($"the daily deal of {DailyDealSeeds.Text(asked)} is over; today's is {DailyDealSeeds.Text(today)}");
        if (asked > today) throw CallableException.FailedPrecondition($"the daily deal of {DailyDealSeeds.Text(asked)} has not begun");
        _ = await call.Store.GetUserAsync(call.Uid, call.Aborted) ?? throw CallableException.NotFound("USER_NOT_FOUND");

        var day = DailyDealSeeds.Text(today);
        var all = await call.Economy.CurrentAsync(call.Aborted);
        var economy = RoundFunctions.RoundEconomyKeys.ToDictionary(k => k, k => NoCoinKeys.Contains(k) ? 0 : all[k]);
        // A clean start: round 1, nothing carried, no coins to spend, the plain rules of a friends' game.
        var row = new RoundRow(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RoundFunctions.IdLength / 2)), call.Uid,
            GamePrefix + day, Round, call.Services.DailySeeds.SeedFor(today), StartCoins: 0, CarriedScore: 0, Jokers: 0, Hosted: true,
            JsonSerializer.Serialize(economy, EconomyJson.Default.DictionaryStringInt64), call.Now);
        await call.Rounds.StartRoundAsync(row, CancellationToken.None);
        var counts = await ((IDailyDealStore)call.Store).ClaimDailyEntryAsync(day, call.Uid, row.Id, call.Now, CancellationToken.None);
        return new DailyDealStartReply(row.Id, row.GameId, day, Round, row.Seed.ToString(CultureInfo.InvariantCulture), 0, true, economy, counts);
    }

    /// <summary>A verified daily round: ranked when it holds the day's entry; true when it did.</summary>
    public static Task<bool> CountAsync(CallContext call, RoundRow row, long score, int towers) =>
        ((IDailyDealStore)call.Store).CountDailyEntryAsync(row.Id, call.Uid, score, towers, call.Now, CancellationToken.None);

    /// <summary>A refused daily round that held the day's entry keeps it, unranked: the deal has been seen.</summary>
    public static Task RefuseAsync(CallContext call, RoundRow row) =>
        ((IDailyDealStore)call.Store).RefuseDailyEntryAsync(row.Id, call.Uid, CancellationToken.None);

    private static DateOnly Parse(string text) => DailyDealSeeds.TryParse(text, out var day)
        ? day : throw CallableException.InvalidArgument($"'{ArgumentKeys.Day}' must be a day written yyyy-MM-dd");
}
