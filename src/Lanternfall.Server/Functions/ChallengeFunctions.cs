using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// "createChallenge", "getChallenges" and "startChallenge": a player sends one of his verified rounds to a friend,
/// who plays the same deal once; "submitRound" verifies that round as any other and decides the challenge. Every
/// value a challenge holds (seed, start, the challenger's score) is the server's own record; the client names only
/// the round and the friend. The higher verified round score wins; the same score is a draw.
/// </summary>
public static class ChallengeFunctions
{
    /// <summary>The game id of a challenge's round: longer than any id a client may name, so no game goes on from it.</summary>
    public const string GamePrefix = "challenge:";

    private const int MaxIdLength = 64;

    // Coins a round pays. A challenge's deal is known to both players, and a pair of friends could send each other
    // the same deal again and again, so its round pays nothing: the round is played with these set to zero.
    private static readonly string[] CoinKeys = [EconomyKeys.TowerClearedAmount, EconomyKeys.RoundCompleteAmount, EconomyKeys.RoundScoreAmount];

    public static FunctionRegistry AddChallengeFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.CreateChallenge, CreateAsync)
        .Add(Callables.GetChallenges, ListAsync)
        .Add(Callables.StartChallenge, StartAsync);

    public static bool IsChallengeRound(RoundRow row) => row.GameId.StartsWith(GamePrefix, StringComparison.Ordinal);

    private static IChallengeStore Challenges(CallContext call) => (IChallengeStore)call.Store;

    private static async Task<object?> CreateAsync(CallContext call)
    {
        RequireEnabled(call);
        var roundId = call.Args.Text(ArgumentKeys.RoundId, RoundFunctions.IdLength, allowEmpty: false);
        var friend = call.Args.Text(ArgumentKeys.UserId, MaxIdLength, allowEmpty: false);
        var round = await call.Rounds.GetRoundAsync(roundId, call.Aborted);
        // Someone else's round is answered as one that does not exist: ids are not to be probed.
        if (round == null || round.UserId != call.Uid) throw CallableException.NotFound("no such round of yours");
        if (round.State == RoundStates.Open) throw CallableException.FailedPrecondition("this round has not been verified yet");
        if (round.State != RoundStates.Verified) throw CallableException.FailedPrecondition("this round was refused, so it cannot be a challenge");
        if (friend == call.Uid) throw CallableException.InvalidArgument("you cannot challenge yourself");
        var target = await call.Store.GetUserAsync(friend, call.Aborted) ?? throw CallableException.NotFound("no such player");
        if (await call.Store.CountFriendsAmongAsync(call.Uid, [friend], call.Aborted) == 0)
            throw CallableException.FailedPrecondition("only a friend can be challenged");

        var now = call.Now;
        var row = new ChallengeRow(NewId(), call.Uid, friend, round.Id, round.Score, now,
            now + (long)TimeSpan.FromHours(call.Game.ChallengeHours).TotalMilliseconds);
        if (!await Challenges(call).CreateChallengeAsync(row, CancellationToken.None))
            throw CallableException.FailedPrecondition("you have sent this round to this friend already");
        var me = await call.Store.GetUserAsync(call.Uid, call.Aborted);
        await ((IPushStore)call.Store).AddPushMessageAsync("user:" + friend, "A challenge from " + (me?.DisplayName ?? "a friend"),
            $"Beat {round.Score.ToString("N0", CultureInfo.InvariantCulture)} points on the same deal.", "", 0, now, CancellationToken.None);
        return Entry(call.Uid, new ChallengeListing(row, me?.DisplayName ?? "", target.DisplayName, round.Round), now);
    }

    private static async Task<object?> ListAsync(CallContext call)
    {
        var now = call.Now;
        var store = Challenges(call);
        var list = await store.ChallengesOfAsync(call.Uid, call.Game.ListLimit, call.Aborted);
        // A round started and never handed back (the game closed, the player gave up) would hold the challenge
        // open for good: once it has been out longer than any round lasts, it is lost.
        var forfeited = false;
        foreach (var c in list.Where(c => c.Challenge.State == ChallengeStates.Playing && now - c.AnswerStartedAt > RoundPlayLimitMilliseconds))
            forfeited |= await store.DecideChallengeAsync(c.Challenge.Id, null, ChallengeWinners.Challenger, now, CancellationToken.None);
        if (forfeited) list = await store.ChallengesOfAsync(call.Uid, call.Game.ListLimit, call.Aborted);
        return new ChallengesReply([.. list.Select(c => Entry(call.Uid, c, now))]);
    }

    private const long RoundPlayLimitMilliseconds = (Game.Replay.RoundReplay.MaxSteps / 60 + 60) * 1000L;

    private static async Task<object?> StartAsync(CallContext call)
    {
        RequireEnabled(call);
        var id = call.Args.Text(ArgumentKeys.ChallengeId, MaxIdLength, allowEmpty: false);
        var challenge = await Challenges(call).GetChallengeAsync(id, call.Aborted) ?? throw CallableException.NotFound("no such challenge");
        if (challenge.ToId != call.Uid) throw CallableException.PermissionDenied("this challenge was sent to someone else");
        var now = call.Now;
        if (challenge.State != ChallengeStates.Open) throw CallableException.FailedPrecondition("you have played this challenge already");
        if (now >= challenge.ExpiresAt) throw CallableException.FailedPrecondition("this challenge has expired");
        var original = await call.Rounds.GetRoundAsync(challenge.RoundId, call.Aborted)
            ?? throw CallableException.NotFound("the challenge's round is gone");
        var user = await call.Store.GetUserAsync(call.Uid, call.Aborted) ?? throw CallableException.NotFound("USER_NOT_FOUND");

        var economy = JsonSerializer.Deserialize(original.Economy, EconomyJson.Default.DictionaryStringInt64) ?? [];
        foreach (var key in CoinKeys) economy[key] = 0;
        // The same deal: the original's round number, seed, carried score, jokers and rules. The coins to spend are the player's own.
        var round = new RoundRow(NewId(), call.Uid, GamePrefix + challenge.Id, original.Round, original.Seed, user.Coins,
            original.CarriedScore, original.Jokers, original.Hosted, JsonSerializer.Serialize(economy, EconomyJson.Default.DictionaryStringInt64), now);
        if (!await Challenges(call).StartChallengeRoundAsync(challenge.Id, call.Uid, round, now, CancellationToken.None))
            throw CallableException.FailedPrecondition("you have played this challenge already");
        return new ChallengeStartReply(challenge.Id, round.Id, round.Round, round.Seed.ToString(CultureInfo.InvariantCulture),
            round.CarriedScore, round.Jokers, round.Hosted, economy, challenge.FromScore);
    }

    /// <summary>Decides the challenge a submitted round belongs to: its verified score, or a refused round that loses.</summary>
    public static async Task DecideAsync(CallContext call, RoundRow round, long? verifiedScore)
    {
        var challenge = await Challenges(call).GetChallengeAsync(round.GameId[GamePrefix.Length..], CancellationToken.None);
        if (challenge == null || challenge.AnswerRoundId != round.Id) return;
        var winner = verifiedScore switch
        {
            null => ChallengeWinners.Challenger,
            var s when s > challenge.FromScore => ChallengeWinners.Challenged,
            var s when s < challenge.FromScore => ChallengeWinners.Challenger,
            _ => ChallengeWinners.Tie,
        };
        await Challenges(call).DecideChallengeAsync(challenge.Id, verifiedScore, winner, call.Now, CancellationToken.None);
    }

    /// <summary>One challenge as the caller sees it: the friend, both scores as far as known, and the outcome for the caller.</summary>
    private static ChallengeReply Entry(string uid, ChallengeListing listing, long now)
    {
        var c = listing.Challenge;
        var sent = c.FromId == uid;
        var state = c.State == ChallengeStates.Open && now >= c.ExpiresAt ? "expired" : c.State;
        var outcome = c.State != ChallengeStates.Decided ? ""
            : c.Winner == ChallengeWinners.Tie ? "tie"
            : (c.Winner == ChallengeWinners.Challenger) == sent ? "won" : "lost";
        return new ChallengeReply(c.Id, sent ? "out" : "in", sent ? c.ToId : c.FromId, sent ? listing.ToName : listing.FromName,
            listing.Round, state, outcome, sent ? c.FromScore : c.ToScore, sent ? c.ToScore : c.FromScore,
            c.State == ChallengeStates.Decided && c.ToScore == null, c.CreatedAt, c.ExpiresAt);
    }

    private static void RequireEnabled(CallContext call)
    {
        if (!call.Verification.Enabled) throw CallableException.FailedPrecondition("this server does not verify rounds, so it has no challenges");
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RoundFunctions.IdLength / 2));
}
