/*
 * Tests the upper limit on submitted game scores from two sides. The rule tests check the limit's
 * arithmetic and compare it with the best game of the automatic player. The server tests submit
 * scores at and just above the limit to the personal, tournament and hosted-game calls, which must
 * agree. Paid undos raise the limit for a day, so the coins are spent before the score is sent.
 * The automatic player's result is computed once and shared, and classes that need it join one
 * collection because the game keeps process-wide state.
 */
using System.Globalization;
using System.Net;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps this class off the shared
/// game state while another member uses it.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class HighscoreBoundRuleTests
{
    [Fact]
    public void The_best_game_is_ten_best_rounds_and_paid_undos_raise_it()
    {
        // Round 1: 4400 × (1 + … + 28) + 26 suit bonuses + the three towers.
        Assert.Equal(4400L * 406 + 26 * 22_000 + 300_000, HighscoreBound.BestRound(1));
        // The limit without undos. One undo adds 28 × 11,600 + 22,000 = 346,800, giving
        // 41,546,800, the figure used in Scores below. A huge undo count must stop at int.MaxValue
        // rather than overflow.
        Assert.Equal(41_200_000, HighscoreBound.BestGame(0));
        Assert.Equal(41_200_000 + 28 * 11_600 + 22_000, HighscoreBound.BestGame(1));
        Assert.Equal(int.MaxValue, HighscoreBound.BestGame(long.MaxValue)); // the client's game score is 32 bits
    }

    [Fact]
    public void The_built_in_players_best_games_stay_within_the_bound()
    {
        var best = BuiltInPlayer.BestGame.Value;
        // Without this floor, a player that scored next to nothing would pass the check below and
        // prove little.
        Assert.True(best > 5_000_000, $"best game {best}");
        Assert.True(best <= HighscoreBound.BestGame(0));
    }
}

/// <summary>Whole games by the game's own automatic player, headless, as the simulator plays them.</summary>
internal static class BuiltInPlayer
{
    /// <summary>Played once for every test that needs it: the game's shared state is process-wide.</summary>
    public static readonly Lazy<long> BestGame = new(() => BestOf(games: 12, seed: 3));

    /// <summary>
    /// Plays the games frame by frame and returns the best total of one game. The seed makes the
    /// random source repeatable.
    /// </summary>
    private static long BestOf(int games, int seed)
    {
        var game = HeadlessGame.Create(new SeededRandom(seed), new NoLog());
        var pilotObject = game.Scene.CreateObject("AutoPilot");
        // The pilot has to outlive the scene load below, or nothing would be left to play the
        // games.
        pilotObject.DontDestroyOnLoad = true;
        var pilot = pilotObject.AddBehaviour(new AutoPilot { GamesToPlay = games });
        game.Scenes.LoadNow("MainMenu");
        // Stops after 100,000 frames a game, 1,200,000 for twelve, so a stuck pilot fails the
        // assertion below instead of hanging the run.
        for (var frame = 0L; !pilot.Done && frame < 100_000L * games; frame++)
            game.Frame(1f / 60f);
        Assert.True(pilot.Done);
        // Every ten rounds in sequence make one game. Scores are summed as long, so the total
        // cannot overflow an int.
        return pilot.Rounds.Chunk(10).Max(rounds => rounds.Sum(r => (long)r.Score));
    }

}

/// <summary>updateHighscore, updateTournamentHighscore and updateHostedGameScore take any score a real game can reach.</summary>
public abstract class HighscoreBoundTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// The hosted-game call takes its score as text, written the same way whatever the machine's
    /// culture.
    /// </summary>
    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Submits one game's score to all three places a finished game reports it; the HTTP status of each.</summary>
    private async Task<HttpStatusCode[]> SubmitEverywhereAsync(Player p, string tournamentId, string hostedGameId, long score) =>
    [
        (await Server.CallAsync(p, "updateHighscore", new { highscore = score })).Status,
        (await Server.CallAsync(p, "updateTournamentHighscore", new { tournamentId, highscore = score })).Status,
        (await Server.CallAsync(p, "updateHostedGameScore", new { hostedGameId, highscore = Text(score) })).Status,
    ];

    /// <summary>
    /// Prepares a player who can submit to all three places. The friend is there to be invited to
    /// the hosted game, and the coins cover what the player spends. The returned function makes a
    /// new hosted game on each call and settles its fee step before handing back the id.
    /// </summary>
    private async Task<(Player Player, string Tournament, Func<Task<string>> NewHostedGame)> PlayerInBothAsync()
    {
        var p = await Server.NewPlayerAsync();
        var friend = await Server.NewPlayerAsync();
        await Server.BefriendAsync(p, friend);
        Assert.Equal(0, (await Server.AdminAsync("grant-coins", p.Uid, "100000")).Code);
        // Starts a minute in the past, so the tournament is already running when the player joins.
        var (code, output) = await Server.AdminAsync("create-tournament", "--name", "Bound", "--fee", "0", "--rewards", "10", "--hours", "2",
            "--start", Server.Clock.GetUtcNow().AddMinutes(-1).ToString("O", CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        // The command's output ends with the new tournament's id, so the last word is taken.
        var tournament = output.Trim().Split(' ').Last();
        _ = (await Server.CallAsync(p, "joinTournament", new { tournamentId = tournament })).Result;
        async Task<string> NewHostedGame()
        {
            var id = (await Server.CallAsync(p, "createHostedGame", new { players = new[] { friend.Uid } })).Result.GetProperty("id").GetString()!;
            _ = (await Server.CallAsync(p, "checkHostedGameFee", new { hostedGameId = id })).Result;
            return id;
        }
        return (p, tournament, NewHostedGame);
    }

    // a game score, undos paid at the lowest price before it, and whether all three places take it
    public static TheoryData<long, int, bool> Scores => new()
    {
        { 13_403_600, 0, true }, // the simulator's best of 300 games at a person's pace (seed 1, --think 30)
        { 41_200_000, 0, true }, // the best game the rules allow without undos
        { 41_200_001, 0, false },
        { 41_546_800, 1, true }, // one paid undo: 28 cards of round 10 one combo step higher, one more suit bonus
        { 41_546_801, 1, false },
        { int.MaxValue, 0, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Scores))]
    public async Task A_score_is_taken_when_a_game_can_reach_it(long score, int undos, bool taken)
    {
        var (p, tournament, newHostedGame) = await PlayerInBothAsync();
        // Undos are paid before the score is sent, because the limit counts those already bought.
        for (var i = 0; i < undos; i++)
            _ = (await Server.CallAsync(p, "spendCoins", new { amount = 20, reason = "Used Undo move" })).Result;
        var statuses = await SubmitEverywhereAsync(p, tournament, await newHostedGame(), score);
        // All three calls must give the same answer, so a score cannot pass in one place and fail
        // in another.
        Assert.All(statuses, s => Assert.Equal(taken ? HttpStatusCode.OK : HttpStatusCode.BadRequest, s));
    }

    /// <summary>
    /// With one undo of 20 coins, 41,546,800 is accepted. Another spend of 19 leaves the limit
    /// where it is, so one point more is refused. After 25 hours the paid undo has lapsed and even
    /// 41,200,001, one above the plain limit, is refused.
    /// </summary>
    [SkippableFact]
    public async Task An_undo_paid_more_than_a_day_ago_no_longer_counts()
    {
        var p = await Server.NewPlayerAsync();
        _ = (await Server.CallAsync(p, "spendCoins", new { amount = 20, reason = "Used Undo move" })).Result;
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(p, "updateHighscore", new { highscore = 41_546_800 })).Status);
        _ = (await Server.CallAsync(p, "spendCoins", new { amount = 19, reason = "Used Undo move" })).Result; // below any undo's price
        Assert.Equal(HttpStatusCode.BadRequest, (await Server.CallAsync(p, "updateHighscore", new { highscore = 41_546_801 })).Status);
        Server.Clock.Advance(TimeSpan.FromHours(25));
        await Server.RefreshAsync(p);
        Assert.Equal(HttpStatusCode.BadRequest, (await Server.CallAsync(p, "updateHighscore", new { highscore = 41_200_001 })).Status);
    }

    [SkippableFact]
    public async Task The_built_in_players_best_game_is_taken_everywhere()
    {
        var best = BuiltInPlayer.BestGame.Value;
        var (p, tournament, newHostedGame) = await PlayerInBothAsync();
        Assert.All(await SubmitEverywhereAsync(p, tournament, await newHostedGame(), best), s => Assert.Equal(HttpStatusCode.OK, s));
        // Reads the score back, since an OK status alone does not show that it was stored.
        Assert.Equal(best, (await Server.CallAsync(p, "getUserProfile")).Result.GetProperty("highscore").GetInt64());
    }
}

/// <summary>
/// In the shared collection because one of the inherited tests may run the automatic player.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class HighscoreBoundTestsOnSqlite(SqliteServer server) : HighscoreBoundTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class HighscoreBoundTestsOnPostgres(PostgresServer server) : HighscoreBoundTests<PostgresServer>(server);
