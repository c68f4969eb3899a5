using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social.HostedGames;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>
/// A game that ended while its row was on screen: join is refused by the server, the panel says why in words,
/// the player stays in the menu and no fee is taken.
/// </summary>
public abstract class HostedGameEndedJoinTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Joining_a_game_that_is_over_is_refused_in_words_and_costs_nothing()
    {
        using var a = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ann"));
        using var b = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ben"));
        await Server.BefriendAsync(a.Account, b.Account);
        _ = (await Server.CallAsync(a.Account, "createHostedGame", new { players = new[] { b.Account.Uid } })).Result;
        await b.SignInAsync();
        var coins = await b.SettledCoinsAsync(Server);

        b.Step(2);
        b.CloseIfShown("GamesClose");
        b.Tap("HostedPlayButton");
        if (b.Shows("HostGameInfoPanel")) b.Tap("HouseGameFirstOpen");
        await b.UntilAsync(() => b.Shows("HostGamePanel") && !b.Shows("HostGameLoadingBar"), "the friends to invite");
        b.Tap("JoinTab");
        await b.UntilAsync(() => !b.Shows("HostGameLoadingBar"), "my hosted games");
        var join = b.Get<HostGamePanelControl>().HostedGames_list.Where(r => r is { IsDestroyed: false })
            .Select(r => r!.Children.Single(c => c.Name == "JoinGameButton")).Single();

        // The row was fetched while the game ran; by the time of the tap its two days are over.
        Server.Clock.Advance(TimeSpan.FromHours(49));
        Assert.Equal(join, b.TapWorld(join.GetComponent<TapArea>()!.Centre));
        await b.UntilAsync(() => b.TextOf("HostGameMessage").Length > 0, "the refusal");

        Assert.Equal("The hosted game is not running.", b.TextOf("HostGameMessage"));
        Assert.False(b.Shows("HostGameLoadingBar"));
        b.Step(5);
        Assert.Equal(MenuSceneBuilder.Name, b.Game.Scenes.ActiveScene);
        Assert.False(StaticValues.HostedGame);
        await Server.RefreshAsync(b.Account); // the test's own token aged with the clock
        Assert.Equal(coins, await Server.CoinsAsync(b.Account));
        Assert.Equal(0, await Server.Store.CountSpendsAsync(b.Account.Uid, "hosted game fee", 0, 0, CancellationToken.None));
    }
}

[Collection(SharedGameState.Name)]
public sealed class HostedGameEndedJoinTestsOnSqlite(SqliteServer server) : HostedGameEndedJoinTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class HostedGameEndedJoinTestsOnPostgres(PostgresServer server) : HostedGameEndedJoinTests<PostgresServer>(server);
