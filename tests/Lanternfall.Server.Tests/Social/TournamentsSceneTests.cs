/*
 * Plays one tournament with two game clients against a server, and the two sealed classes run the
 * same test over SQLite and PostgreSQL. Tournaments come from the admin command; a client then
 * goes through OpenAsync, TapJoin and PlayAsync, and after the end through OpenAsync and TapJoin
 * again to claim. What the screen says is checked beside the server's balances and ledger, so a
 * right text over wrong coins still fails. PlayAsync reads static game state, so A has to finish
 * before B joins. The tournament ends because the test advances Server.Clock.
 */
using System.Globalization;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social.Tournaments;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>A tournament made with the studio's admin command, joined, played and claimed through the tournaments screen.</summary>
public abstract class TournamentsSceneTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Returns the new tournament's id, which is taken as the last space-separated word the admin
    /// command prints; other output at the end would break the callers that compare ids.
    /// </summary>
    private async Task<string> CreateAsync(string name, int fee, int minutes)
    {
        // Times come from the server's own clock, which the test moves by hand. The start lies one
        // minute back, so the tournament is already running when the screen lists it.
        var now = Server.Clock.GetUtcNow();
        var (code, output) = await Server.AdminAsync("create-tournament", "--name", name, "--fee", fee.ToString(CultureInfo.InvariantCulture),
            "--rank-description", "The best player wins 500 coins", "--rewards", "500",
            "--start", now.AddMinutes(-1).ToString("O", CultureInfo.InvariantCulture),
            "--end", now.AddMinutes(minutes).ToString("O", CultureInfo.InvariantCulture));
        // The command's output serves as the failure message, so a refusal shows its reason.
        Assert.True(code == 0, output);
        return output.Trim().Split(' ').Last();
    }

    /// <summary>
    /// Brings a client to the tournaments screen from whatever scene it is in, and returns only
    /// when rows and table can be read.
    /// </summary>
    private static async Task OpenAsync(GameAtTheServer g)
    {
        // The tournaments button is tapped from the menu, so any other scene is left first. A
        // client that has just come out of PlayAsync is already there and skips this.
        if (g.Game.Scenes.ActiveScene != MenuSceneBuilder.Name)
        {
            g.Game.Scenes.Load(MenuSceneBuilder.Name);
            await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
        }
        g.Step(2);
        g.CloseIfShown("GamesClose"); // the studio's other games come up by themselves now and then
        g.Tap("TournamentsButton");
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == TournamentsSceneBuilder.Name, "the tournaments screen");
        // Both bars must be gone: Row needs the list, and the table loads under a bar of its own.
        await g.UntilAsync(() => !g.Shows("TournamentListLoadingBar") && !g.Shows("TournamentScoreLoadingBar"), "the list and its first table");
    }

    /// <summary>
    /// Looks the row up afresh on each call, passing over empty slots and destroyed rows, so a
    /// reloaded list gives its current row. Single throws when no row or more than one has the
    /// name.
    /// </summary>
    private static TournamentRowControl Row(GameAtTheServer g, string name) =>
        g.Get<TournamentHighscores>().TournamentRows_list.Where(r => r is { IsDestroyed: false }).Select(r => r!.GetComponent<TournamentRowControl>()!)
            .Single(r => r.TournamentName == name);

    /// <summary>
    /// Taps the row's button and checks that the tap landed on it and not on something lying over
    /// it. The same button joins a running tournament and claims the reward of an ended one.
    /// </summary>
    private static void TapJoin(GameAtTheServer g, string name)
    {
        var join = Row(g, name).JoinButton!;
        Assert.Equal(join, g.TapWorld(join.GetComponent<Engine.TapArea>()!.Centre));
    }

    /// <summary>Ten rounds by taps; the tenth round's panel sends the score to the tournament, as the game does.</summary>
    private static async Task<int> PlayAsync(GameAtTheServer g, string id)
    {
        // The join must have left the tournament's mark and id in the static state, as the upload
        // after round ten depends on this being a tournament game.
        Assert.True(StaticValues.TournamentGame);
        Assert.Equal(id, StaticValues.JoinTournamentGameID);
        // Taken before the first round, because the wait below compares the count with this start
        // plus ten.
        var verified = g.VerifiedRounds;
        var rounds = await g.PlayTenRoundsAsync();
        var score = StaticValues.CurrentScore;
        Assert.Equal(rounds.Sum(), score);
        // The server dealt every round and replayed each record to the same result.
        await g.UntilAsync(() => g.VerifiedRounds == verified + 10, "the ten verdicts");
        // The log line marks the upload as done; only then is the tournament flag expected to be
        // cleared.
        await g.UntilAsync(() => g.Log.Lines.Contains("tournament score updated"), "the tournament upload");
        Assert.False(StaticValues.TournamentGame);
        // Leaves the client in the menu, where OpenAsync can start without loading a scene.
        g.Tap("ReplayButton");
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu after the game");
        return score;
    }

    /// <summary>
    /// One long test, because each stage feeds the next: the scores decide who is best, and the
    /// balances after play are the base for the reward.
    /// </summary>
    [SkippableFact]
    public async Task Two_players_join_pay_once_upload_and_the_best_claims_the_reward_once()
    {
        var id = await CreateAsync("Winter Cup", fee: 40, minutes: 60);
        // A fee of a million is far beyond what a new player holds, so joining this one has to be
        // refused.
        await CreateAsync("High Rollers", fee: 1_000_000, minutes: 60);
        using var a = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ann"), seed: 11);
        await a.SignInAsync();
        using var b = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ben"), seed: 23);
        await b.SignInAsync();
        // Balances before any fee, kept for the check that the rounds paid something.
        var coinsA = await a.SettledCoinsAsync(Server);
        var coinsB = await b.SettledCoinsAsync(Server);

        // Too few coins: the server refuses, the screen says so and stays.
        await OpenAsync(a);
        Assert.Equal("join", Row(a, "Winter Cup").ButtonDescription_text!.Text);
        foreach (var r in a.Get<TournamentHighscores>().TournamentRows_list.Where(r => r is { IsDestroyed: false })) GameAtTheServer.AssertPartsOnRow(r!, 1.7f);
        TapJoin(a, "High Rollers");
        await a.UntilAsync(() => a.TextOf("TournamentMessage").Length > 0, "the refusal");
        Assert.Contains("coins", a.TextOf("TournamentMessage"), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(TournamentsSceneBuilder.Name, a.Game.Scenes.ActiveScene);

        // Joining starts a tournament game once the server has taken the fee.
        TapJoin(a, "Winter Cup");
        await a.UntilAsync(() => a.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "A's tournament game");
        var scoreA = await PlayAsync(a, id);
        await OpenAsync(b);
        TapJoin(b, "Winter Cup");
        await b.UntilAsync(() => b.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "B's tournament game");
        var scoreB = await PlayAsync(b, id);
        // A tie would leave the order by score undecided, and the choice of best and other below
        // relies on a clear winner.
        Assert.NotEqual(scoreA, scoreB);
        // One fee each; the rest of the change is the rounds' coins, and the ledger holds every coin.
        var played = new Dictionary<GameAtTheServer, int>();
        foreach (var g in new[] { a, b })
        {
            played[g] = await g.CoinsAtRestAsync(Server);
            // One entry is found for 40 and none for 41, so the fee was taken once and at the
            // right amount.
            Assert.Equal(1, await Server.Store.CountSpendsAsync(g.Account.Uid, "tournament entry", 40, 0, CancellationToken.None));
            Assert.Equal(0, await Server.Store.CountSpendsAsync(g.Account.Uid, "tournament entry", 41, 0, CancellationToken.None));
            Assert.Equal(played[g], await Server.Store.LedgerSumAsync(g.Account.Uid, CancellationToken.None));
        }
        // Starting from 200, the fee alone would leave 160, so anything above that must have come
        // from the rounds.
        Assert.True(played[a] > coinsA - 40 && played[b] > coinsB - 40, "the rounds paid their coins");
        var (best, other) = scoreA > scoreB ? (a, b) : (b, a);

        // The table orders them, with a picture per player and none past the end.
        await OpenAsync(b);
        // Tapping the row itself, not its button, opens that tournament's table.
        var cup = Row(b, "Winter Cup").Object;
        Assert.Equal(cup, b.TapWorld(cup.GetComponent<Engine.TapArea>()!.Centre));
        await b.UntilAsync(() => !b.Shows("TournamentScoreLoadingBar"), "the Winter Cup's table");
        Assert.Equal(id, b.Get<TournamentHighscores>().ShownTournament);
        Assert.Equal("Winter Cup", b.TextOf("TableTitle"));
        // The third name is empty as only two players uploaded a score.
        Assert.Equal([best.Account.Name, other.Account.Name, ""], Enumerable.Range(0, 3).Select(i => b.TextOf($"TName_{i}")));
        Assert.Equal([$"{Math.Max(scoreA, scoreB)}", $"{Math.Min(scoreA, scoreB)}"], Enumerable.Range(0, 2).Select(i => b.TextOf($"TScore_{i}")));
        Assert.True(b.Shows("TAvatar_1"));
        Assert.False(b.Shows("TAvatar_2"));

        // After the end, each claims from his row: the best gets the reward once, the other nothing; the row then offers nothing more.
        Server.Clock.Advance(TimeSpan.FromHours(2));
        // The best and the other go through the same steps; only the words expected differ.
        // Claiming without a reward is an answer too, not a refusal.
        foreach (var (g, words) in new[] { (best, "You won 500 coins!"), (other, "No reward this time: better luck in the next one.") })
        {
            await OpenAsync(g);
            Assert.Equal("claim reward", Row(g, "Winter Cup").ButtonDescription_text!.Text);
            TapJoin(g, "Winter Cup");
            await g.UntilAsync(() => g.TextOf("TournamentMessage") == words, "the reward");
            // The claim makes the list load again, so the button is checked on the new row.
            await g.UntilAsync(() => !g.Shows("TournamentListLoadingBar"), "the list again");
            Assert.False(Row(g, "Winter Cup").JoinButton!.ActiveSelf);
        }
        await Server.RefreshAsync(a.Account, b.Account);
        foreach (var g in new[] { a, b })
        {
            // The reward is added to the balance after play: 230 becomes 730 for the best and
            // stays 230 for the other. Balance and ledger must agree on it.
            var expected = played[g] + (g == best ? 500 : 0);
            Assert.Equal(expected, await Server.CoinsAsync(g.Account));
            Assert.Equal(expected, await Server.Store.LedgerSumAsync(g.Account.Uid, CancellationToken.None));
        }
    }
}

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps tests that use the static
/// game state from overlapping.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class TournamentsSceneTestsOnSqlite(SqliteServer server) : TournamentsSceneTests<SqliteServer>(server);
/// <summary>
/// In the same collection as the SQLite run, so the two never play at once.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class TournamentsSceneTestsOnPostgres(PostgresServer server) : TournamentsSceneTests<PostgresServer>(server);
