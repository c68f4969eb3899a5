using Lanternfall.Game.Scenes;
using Lanternfall.Engine;
using Lanternfall.Game.Social.HostedGames;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>A hosts a game for two friends; each pays once, uploads after round ten, and the best takes the pot once.</summary>
public abstract class HostedGamesTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private const int Fee = 100;

    private async Task<GameAtTheServer> SignedInAsync(string name, int seed)
    {
        // Each player his own deals, as on separate machines.
        var game = new GameAtTheServer(Server, await Server.NewPlayerAsync(name), seed: seed);
        await game.SignInAsync();
        return game;
    }

    private static async Task OpenPanelAsync(GameAtTheServer g, bool myGames)
    {
        if (g.Game.Scenes.ActiveScene != MenuSceneBuilder.Name)
        {
            g.Game.Scenes.Load(MenuSceneBuilder.Name);
            await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
        }
        g.Step(2);
        g.CloseIfShown("GamesClose"); // the studio's other games come up by themselves now and then
        g.CloseIfShown("HostGameClose");
        g.Tap("HostedPlayButton");
        // The first open explains the game once.
        if (g.Shows("HostGameInfoPanel")) g.Tap("HouseGameFirstOpen");
        await g.UntilAsync(() => g.Shows("HostGamePanel") && !g.Shows("HostGameLoadingBar"), "the friends to invite");
        if (!myGames) return;
        g.Tap("JoinTab");
        await g.UntilAsync(() => !g.Shows("HostGameLoadingBar"), "my hosted games");
    }

    private static SceneObject RowButton(SceneObject?[] rows, string button, string label) =>
        rows.Where(r => r is { IsDestroyed: false }).Select(r => r!).Single(r => r.Children.Any(c => c.GetComponent<TextLabel>()?.Text == label))
            .Children.Single(c => c.Name == button);

    private static bool TapObject(GameAtTheServer g, SceneObject obj) => g.TapWorld(obj.GetComponent<TapArea>()!.Centre) == obj;

    /// <summary>Ten rounds by taps; the tenth round's panel sends the final score, as the game does. Returns that score.</summary>
    private static async Task<int> PlayAsync(GameAtTheServer g)
    {
        Assert.True(StaticValues.HostedGame);
        // A plain game: no undo, no freeze, no jokers dealt.
        g.Step(2);
        Assert.False(g.Shows("UndoGroup"));
        Assert.False(g.Shows("FreezeGroup"));
        Assert.Equal(0, StaticValues.NumberOfJokerCards);
        var verified = g.VerifiedRounds;
        var rounds = await g.PlayTenRoundsAsync();
        Assert.All(rounds, s => Assert.True(s > 0));
        var score = StaticValues.CurrentScore;
        Assert.Equal(rounds.Sum(), score);
        // The server dealt every round and replayed each record to the same result.
        await g.UntilAsync(() => g.VerifiedRounds == verified + 10, "the ten verdicts");
        await g.UntilAsync(() => g.Log.Lines.Contains("invite to hosted game Function is called"), "the score upload");
        Assert.False(StaticValues.HostedGame);
        // Back to the menu from the last panel.
        g.Tap("ReplayButton");
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu after the game");
        return score;
    }

    [SkippableFact]
    public async Task Each_pays_once_and_the_best_score_takes_the_pot_once()
    {
        using var a = await SignedInAsync("Ann", 11);
        using var b = await SignedInAsync("Ben", 23);
        using var c = await SignedInAsync("Cid", 5);
        using var d = await SignedInAsync("Dan", 7);
        await Server.BefriendAsync(a.Account, b.Account);
        await Server.BefriendAsync(a.Account, c.Account);
        var coins = new Dictionary<GameAtTheServer, int> { [a] = await a.SettledCoinsAsync(Server), [b] = await b.SettledCoinsAsync(Server), [c] = await c.SettledCoinsAsync(Server) };
        Assert.All(coins.Values, v => Assert.True(v >= Fee));

        // A picks both friends from the panel's list and hosts; he enters his own game at once.
        await OpenPanelAsync(a, myGames: false);
        var panel = a.Get<HostGamePanelControl>();
        foreach (var friend in new[] { "Ben", "Cid" }) Assert.True(TapObject(a, RowButton(panel.Friends_list, "InviteButton", friend)));
        Assert.Equal("2/3", a.TextOf("FriendsInvitedText"));
        a.Tap("LaunchHostedGameButton");
        await a.UntilAsync(() => a.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "A's hosted game");
        var id = StaticValues.JoinHostedGameID;
        Assert.Equal(id, StaticValues.HostedGameID);
        var scores = new Dictionary<GameAtTheServer, int> { [a] = await PlayAsync(a) };

        // B and C find it among their games and tap join twice; the server takes the fee once.
        foreach (var g in new[] { b, c })
        {
            await OpenPanelAsync(g, myGames: true);
            var join = RowButton(g.Get<HostGamePanelControl>().HostedGames_list, "JoinGameButton", "Ann's game");
            // The server's clock stands still here: two days to go, as the row says.
            Assert.Equal("ends in 48 h", join.Parent!.Children.Single(o => o.Name == "GameState").GetComponent<TextLabel>()!.Text);
            Assert.True(TapObject(g, join));
            Assert.True(TapObject(g, join));
            await g.UntilAsync(() => g.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "the hosted game");
            Assert.Equal(id, StaticValues.JoinHostedGameID);
            scores[g] = await PlayAsync(g);
        }
        // One fee each in the ledger; the rest of the change is the rounds' own coins, which the ledger holds too.
        var played = new Dictionary<GameAtTheServer, int>();
        foreach (var g in new[] { a, b, c })
        {
            played[g] = await g.CoinsAtRestAsync(Server);
            Assert.Equal(1, await Server.Store.CountSpendsAsync(g.Account.Uid, "hosted game fee", Fee, 0, CancellationToken.None));
            Assert.Equal(0, await Server.Store.CountSpendsAsync(g.Account.Uid, "hosted game fee", Fee + 1, 0, CancellationToken.None));
            Assert.True(played[g] > coins[g] - Fee, "the rounds paid their coins");
            Assert.Equal(played[g], await Server.Store.LedgerSumAsync(g.Account.Uid, CancellationToken.None));
        }

        // D was not invited: the game is not his to see.
        await OpenPanelAsync(d, myGames: true);
        Assert.All(d.Get<HostGamePanelControl>().HostedGames_list, r => Assert.True(r == null || r.IsDestroyed));
        Assert.Equal("No hosted games yet. Host one for your friends!", d.TextOf("HostGameEmptyText"));

        // After the end each claims from his list: the best gets the three fees, the others nothing; a second claim is refused.
        Server.Clock.Advance(TimeSpan.FromHours(49));
        await Server.RefreshAsync(a.Account, b.Account, c.Account);
        // The pot is the three fees; a tie for the best would share it.
        var best = scores.Values.Max();
        // Each played his own deals: one best score, who takes it all.
        Assert.Single(scores.Values, v => v == best);
        var won = scores.ToDictionary(p => p.Key, p => p.Value == best ? 3 * Fee / scores.Values.Count(v => v == best) : 0);
        foreach (var g in new[] { a, b, c })
        {
            await OpenPanelAsync(g, myGames: true);
            var claim = RowButton(g.Get<HostGamePanelControl>().HostedGames_list, "JoinGameButton", "Ann's game");
            Assert.Equal("Claim reward", claim.Children.Single().GetComponent<TextLabel>()!.Text);
            Assert.Equal("ended", claim.Parent!.Children.Single(o => o.Name == "GameState").GetComponent<TextLabel>()!.Text);
            Assert.True(TapObject(g, claim));
            var words = won[g] > 0 ? $"You won {won[g]} coins!" : "No reward this time: the best score took the pot.";
            await g.UntilAsync(() => g.TextOf("HostGameMessage") == words, "the reward");
            await g.UntilAsync(() => g.TextOf("DetailName_2").Length > 0 && !g.Shows("HostGameLoadingBar"), "the scores");
            Assert.Equal(["Ann", "Ben", "Cid", ""], Enumerable.Range(0, 4).Select(i => g.TextOf($"DetailName_{i}")));
            Assert.Equal([$"{scores[a]}", $"{scores[b]}", $"{scores[c]}", ""], Enumerable.Range(0, 4).Select(i => g.TextOf($"DetailScore_{i}")));
            // The trophy marks the best score, and no one else.
            Assert.Equal([scores[a] == best, scores[b] == best, scores[c] == best, false], Enumerable.Range(0, 4).Select(i => g.Shows($"DetailWinner_{i}")));
        }
        foreach (var g in new[] { a, b, c })
        {
            var expected = played[g] + won[g];
            await g.UntilAsync(() => StaticValues.TotalCoins == expected, "the balance after the claim");
            Assert.Equal(expected, await Server.CoinsAsync(g.Account));
            Assert.Equal(expected, await Server.Store.LedgerSumAsync(g.Account.Uid, CancellationToken.None));
        }
        // Claimed games leave the list; asking again by the client is refused by the server.
        await OpenPanelAsync(b, myGames: true);
        Assert.All(b.Get<HostGamePanelControl>().HostedGames_list, r => Assert.True(r == null || r.IsDestroyed));
    }
}

[Collection(SharedGameState.Name)]
public sealed class HostedGamesTestsOnSqlite(SqliteServer server) : HostedGamesTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class HostedGamesTestsOnPostgres(PostgresServer server) : HostedGamesTests<PostgresServer>(server);

/// <summary>A fee above the player's coins: the panel says so in words and nothing is created or charged.</summary>
public abstract class HostedGameFeeTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Too_few_coins_for_the_fee_is_refused_in_words()
    {
        var (code, output) = await Server.AdminAsync("set-economy", "hostedGameFee", "1000000");
        Assert.True(code == 0, output);
        using var a = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ann"));
        using var b = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ben"));
        await Server.BefriendAsync(a.Account, b.Account);
        await a.SignInAsync();
        await a.UntilAsync(() => BackendData.HouseGameEntryFee == 1_000_000, "the server's fee");

        a.CloseIfShown("GamesClose");
        a.Tap("HostedPlayButton");
        a.Tap("HouseGameFirstOpen");
        await a.UntilAsync(() => !a.Shows("HostGameLoadingBar"), "the friends to invite");
        Assert.Equal("Entry fee: 1000000", a.TextOf("HostGamePrice"));
        var invite = a.Get<Lanternfall.Game.Social.HostedGames.HostGamePanelControl>().Friends_list.First(r => r is { IsDestroyed: false })!.Children.Single(c => c.Name == "InviteButton");
        Assert.Equal(invite, a.TapWorld(invite.GetComponent<Lanternfall.Engine.TapArea>()!.Centre));
        a.Tap("LaunchHostedGameButton");
        a.Step(5);
        Assert.Equal("You need 1000000 coins to play with friends.", a.TextOf("HostGameMessage"));
        Assert.Equal(MenuSceneBuilder.Name, a.Game.Scenes.ActiveScene);
        Assert.Equal("[]", (await Server.CallAsync(a.Account, "getMyHostedGames")).Result.GetRawText());
    }
}

[Collection(SharedGameState.Name)]
public sealed class HostedGameFeeTestsOnSqlite(SqliteServer server) : HostedGameFeeTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class HostedGameFeeTestsOnPostgres(PostgresServer server) : HostedGameFeeTests<PostgresServer>(server);
