using Lanternfall.Game.Account;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>A hosts a game for two friends; each pays once, uploads after round ten, and the best takes the pot once.</summary>
public abstract class HostedGamesTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private const int Fee = 100;

    private async Task<GameAtTheServer> SignedInAsync(string name)
    {
        var game = new GameAtTheServer(Server, await Server.NewPlayerAsync(name));
        await game.SignInAsync();
        return game;
    }

    /// <summary>The balance once the day's reward collected at sign-in has reached the server and the game shows it.</summary>
    private async Task<int> SettledCoinsAsync(GameAtTheServer g)
    {
        for (var i = 0; i < 500; i++)
        {
            g.Step();
            var coins = (int)await Server.CoinsAsync(g.Account);
            var owed = await Server.Store.PendingCreditAsync(g.Account.Uid, CancellationToken.None);
            g.Acts();
            // Settled: the reward recorded at sign-in has been paid out, and the game shows that balance.
            if (coins > 0 && owed == 0 && coins == StaticValues.TotalCoins) return coins;
        }
        throw new TimeoutException("the balance never settled");
    }

    private static async Task<int> ListedAsync(GameAtTheServer g, string id)
    {
        var user = g.Get<UserData>();
        user.GotAllHostedGames = false;
        user.GetAllHostedGames();
        await g.UntilAsync(() => user.GotAllHostedGames, "the list of hosted games");
        return Array.IndexOf(user.ListOfHostedGames, id);
    }

    /// <summary>Join tapped twice: two fee checks, one charge; then the game scene of a hosted game.</summary>
    private static async Task EnterAsync(GameAtTheServer g, string id)
    {
        var user = g.Get<UserData>();
        StaticValues.JoinHostedGameID = id;
        user.CheckHostedGameEntryFee();
        user.CheckHostedGameEntryFee();
        await g.UntilAsync(() => user.HostedFeeAnswered && g.Log.Lines.Count(l => l == "check hosted game fee  Function is called") == 2, "both fee checks");
        Assert.True(user.HostedFeePaid, user.HostedGameError);
        StaticValues.HostedGame = true;
        g.Game.Scenes.Load(GameSceneBuilder.Name);
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "the hosted game");
    }

    /// <summary>The upload the tenth round makes, with the game's final score.</summary>
    private static async Task UploadAsync(GameAtTheServer g, int score)
    {
        StaticValues.CurrentScore = score;
        g.Get<UploadHostGameScore>().UpdateHostedGameScore();
        await g.UntilAsync(() => g.Log.Lines.Contains("invite to hosted game Function is called"), "the score upload");
    }

    private static async Task<int> ClaimAsync(GameAtTheServer g, string id)
    {
        var n = await ListedAsync(g, id);
        var user = g.Get<UserData>();
        Assert.Equal("False", user.ListOfActiveGames[n]);
        user.ClaimRewardForHostedGame(n);
        await g.UntilAsync(() => user.GotRewardsForHostedGame, "the reward");
        user.GotRewardsForHostedGame = false;
        user.AddCoinsToUser(StaticValues.HostedGameReward);
        var reward = StaticValues.HostedGameReward;
        // A second claim is refused by the server and credits nothing.
        user.ClaimRewardForHostedGame(n);
        await g.UntilAsync(() => g.Log.Lines.Count(l => l == "claim reward task faulted") == 1, "the second claim's refusal");
        Assert.False(user.GotRewardsForHostedGame);
        return reward;
    }

    [SkippableFact]
    public async Task Each_pays_once_and_the_best_score_takes_the_pot_once()
    {
        using var a = await SignedInAsync("Ann");
        using var b = await SignedInAsync("Ben");
        using var c = await SignedInAsync("Cid");
        await Server.BefriendAsync(a.Account, b.Account);
        await Server.BefriendAsync(a.Account, c.Account);
        var coins = new Dictionary<GameAtTheServer, int> { [a] = await SettledCoinsAsync(a), [b] = await SettledCoinsAsync(b), [c] = await SettledCoinsAsync(c) };
        Assert.All(coins.Values, v => Assert.True(v >= Fee));

        // A picks his friends from the list the client fetched, and hosts.
        a.Acts();
        var host = a.Get<UserData>();
        host.DisplayHostedFriendsList();
        await a.UntilAsync(() => host.GotAllFriendsData, "A's friends");
        Assert.Equal(["Ben", "Cid"], host.ListOfFriendNames.Where(n => n != "").Order());
        Assert.Equal("", host.ListOfFriendNames[2]);
        host.ListOfInvitedFriends[0] = host.ListOfFriendIDs[0];
        host.ListOfInvitedFriends[1] = host.ListOfFriendIDs[1];
        host.CreateNewHostedGame();
        await a.UntilAsync(() => host.HostedGameCreated, "the new hosted game");
        var id = StaticValues.HostedGameID;
        Assert.NotEqual("", id);
        await EnterAsync(a, id);
        await UploadAsync(a, 500);

        foreach (var (g, score) in new[] { (b, 900), (c, 300) })
        {
            g.Acts();
            Assert.True(await ListedAsync(g, id) >= 0);
            await EnterAsync(g, id);
            await UploadAsync(g, score);
        }
        foreach (var g in new[] { a, b, c }) Assert.Equal(coins[g] - Fee, await Server.CoinsAsync(g.Account));

        // After the end each claims: the best gets the three fees, the others nothing.
        Server.Clock.Advance(TimeSpan.FromHours(49));
        await Server.RefreshAsync(a.Account, b.Account, c.Account);
        var rewards = new Dictionary<GameAtTheServer, int>();
        foreach (var g in new[] { a, b, c })
        {
            g.Acts();
            g.Game.Scenes.Load(MenuSceneBuilder.Name);
            await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
            rewards[g] = await ClaimAsync(g, id);
        }
        Assert.Equal(0, rewards[a]);
        Assert.Equal(3 * Fee, rewards[b]);
        Assert.Equal(0, rewards[c]);
        foreach (var g in new[] { a, b, c })
        {
            var expected = coins[g] - Fee + rewards[g];
            await g.UntilAsync(() => StaticValues.TotalCoins == expected, "the balance after the claim");
            Assert.Equal(expected, await Server.CoinsAsync(g.Account));
            Assert.Equal(expected, await Server.Store.LedgerSumAsync(g.Account.Uid, CancellationToken.None));
        }
    }
}

[Collection(SharedGameState.Name)]
public sealed class HostedGamesTestsOnSqlite(UnverifiedSqliteServer server) : HostedGamesTests<UnverifiedSqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class HostedGamesTestsOnPostgres(UnverifiedPostgresServer server) : HostedGamesTests<UnverifiedPostgresServer>(server);
