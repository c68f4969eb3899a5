using System.Globalization;
using Lanternfall.Game.Account;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social.Tournaments;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>A server without round replays: the game under test shares the process, and a replay would share its state.</summary>
public class UnverifiedSqliteServer : SqliteServer
{
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Verification:Enabled"] = "false" };
}

public class UnverifiedPostgresServer : PostgresServer
{
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Verification:Enabled"] = "false" };
}

/// <summary>A tournament made with the studio's admin command, joined, played and claimed through the tournaments screen.</summary>
public abstract class TournamentsSceneTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<string> CreateAsync(string name, int fee, int minutes)
    {
        var now = Server.Clock.GetUtcNow();
        var (code, output) = await Server.AdminAsync("create-tournament", "--name", name, "--fee", fee.ToString(CultureInfo.InvariantCulture),
            "--rank-description", "The best player wins 500 coins", "--rewards", "500",
            "--start", now.AddMinutes(-1).ToString("O", CultureInfo.InvariantCulture),
            "--end", now.AddMinutes(minutes).ToString("O", CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        return output.Trim().Split(' ').Last();
    }

    private static async Task OpenAsync(GameAtTheServer g)
    {
        if (g.Game.Scenes.ActiveScene != MenuSceneBuilder.Name)
        {
            g.Game.Scenes.Load(MenuSceneBuilder.Name);
            await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
        }
        g.Step(2);
        g.CloseIfShown("GamesClose"); // the studio's other games come up by themselves now and then
        g.Tap("TournamentsButton");
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == TournamentsSceneBuilder.Name, "the tournaments screen");
        await g.UntilAsync(() => !g.Shows("TournamentListLoadingBar") && !g.Shows("TournamentScoreLoadingBar"), "the list and its first table");
    }

    private static TournamentRowControl Row(GameAtTheServer g, string name) =>
        g.Get<TournamentHighscores>().TournamentRows_list.Where(r => r is { IsDestroyed: false }).Select(r => r!.GetComponent<TournamentRowControl>()!)
            .Single(r => r.TournamentName == name);

    private static void TapJoin(GameAtTheServer g, string name)
    {
        var join = Row(g, name).JoinButton!;
        Assert.Equal(join, g.TapWorld(join.GetComponent<Engine.TapArea>()!.Centre));
    }

    [SkippableFact]
    public async Task Two_players_join_pay_once_upload_and_the_best_claims_the_reward_once()
    {
        var id = await CreateAsync("Winter Cup", fee: 40, minutes: 60);
        await CreateAsync("High Rollers", fee: 1_000_000, minutes: 60);
        using var a = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ann"));
        await a.SignInAsync();
        using var b = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ben"));
        await b.SignInAsync();
        var coinsA = await a.SettledCoinsAsync(Server);
        var coinsB = await b.SettledCoinsAsync(Server);

        // Too few coins: the server refuses, the screen says so and stays.
        await OpenAsync(a);
        Assert.Equal("join", Row(a, "Winter Cup").ButtonDescription_text!.Text);
        TapJoin(a, "High Rollers");
        await a.UntilAsync(() => a.TextOf("TournamentMessage").Length > 0, "the refusal");
        Assert.Contains("coins", a.TextOf("TournamentMessage"), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(TournamentsSceneBuilder.Name, a.Game.Scenes.ActiveScene);

        // Joining starts a tournament game once the server has taken the fee.
        TapJoin(a, "Winter Cup");
        await a.UntilAsync(() => a.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "A's tournament game");
        Assert.True(StaticValues.TournamentGame);
        Assert.Equal(id, StaticValues.JoinTournamentGameID);
        // The upload the tenth round makes, with the game's final score.
        StaticValues.CurrentScore = 900;
        a.Get<UserData>().UpdateTournamentScoreFunction(id);
        await a.UntilAsync(() => a.Log.Lines.Contains("tournament score updated"), "A's upload");
        await OpenAsync(b);
        TapJoin(b, "Winter Cup");
        await b.UntilAsync(() => b.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "B's tournament game");
        StaticValues.CurrentScore = 400;
        b.Get<UserData>().UpdateTournamentScoreFunction(id);
        await b.UntilAsync(() => b.Log.Lines.Contains("tournament score updated"), "B's upload");
        Assert.Equal(coinsA - 40, await Server.CoinsAsync(a.Account));
        Assert.Equal(coinsB - 40, await Server.CoinsAsync(b.Account));

        // The table orders them, with a picture per player and none past the end.
        await OpenAsync(b);
        var cup = Row(b, "Winter Cup").Object;
        Assert.Equal(cup, b.TapWorld(cup.GetComponent<Engine.TapArea>()!.Centre));
        await b.UntilAsync(() => !b.Shows("TournamentScoreLoadingBar"), "the Winter Cup's table");
        Assert.Equal(id, b.Get<TournamentHighscores>().ShownTournament);
        Assert.Equal(["Ann", "Ben", ""], Enumerable.Range(0, 3).Select(i => b.TextOf($"TName_{i}")));
        Assert.Equal(["900", "400"], Enumerable.Range(0, 2).Select(i => b.TextOf($"TScore_{i}")));
        Assert.True(b.Shows("TAvatar_1"));
        Assert.False(b.Shows("TAvatar_2"));

        // After the end, the best claims his reward once; the row then offers nothing more.
        Server.Clock.Advance(TimeSpan.FromHours(2));
        await OpenAsync(a);
        Assert.Equal("claim reward", Row(a, "Winter Cup").ButtonDescription_text!.Text);
        TapJoin(a, "Winter Cup");
        await a.UntilAsync(() => a.TextOf("TournamentMessage") == "You won 500 coins!", "the reward");
        await a.UntilAsync(() => !a.Shows("TournamentListLoadingBar"), "the list again");
        Assert.True(a.Get<TournamentHighscores>().TournamentRows_list.All(r => r == null || r.IsDestroyed || r.GetComponent<TournamentRowControl>()!.TournamentName != "Winter Cup"
            || !r.GetComponent<TournamentRowControl>()!.JoinButton!.ActiveSelf));
        await Server.RefreshAsync(a.Account);
        Assert.Equal(coinsA - 40 + 500, await Server.CoinsAsync(a.Account));
    }
}

[Collection(SharedGameState.Name)]
public sealed class TournamentsSceneTestsOnSqlite(UnverifiedSqliteServer server) : TournamentsSceneTests<UnverifiedSqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class TournamentsSceneTestsOnPostgres(UnverifiedPostgresServer server) : TournamentsSceneTests<UnverifiedPostgresServer>(server);
