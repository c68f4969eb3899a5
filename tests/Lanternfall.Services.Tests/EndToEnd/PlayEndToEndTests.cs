/*
 * Plays rounds as a signed-in player and compares the screen with what the server stored. SignedUp
 * registers a player and collects the daily reward, so both tests start from 210 coins.
 * PlayRoundToItsEnd hands the cards to an AutoPlayer and waits for the result panel. One test
 * follows coins into the ledger, the other plays ten rounds and reads the score back from the
 * highscores.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Services.Tests.EndToEnd;

/// <summary>Games played by signed-in players, and what reaches the server's ledger and tables.</summary>
[Collection(GameRuntimesInTurn.Name)]
public sealed class PlayEndToEndTests : IAsyncLifetime
{
    private const string Password = "lantern-light-7";
    private readonly TestBackend _backend = new();

    public Task InitializeAsync() => _backend.InitializeAsync();

    public Task DisposeAsync() => _backend.DisposeAsync();

    /// <summary>
    /// Returns a client whose balance is settled at 210, the base of the later sums. The caller
    /// owns it and must dispose it.
    /// </summary>
    private async Task<PlayerClient> SignedUp(string player, string name)
    {
        var client = PlayerClient.For(_backend, player);
        await client.Register($"{player}@example.test", Password, name);
        await client.SignedInAs(name);
        await client.Until(() => client.Shows("DailyRewardsPanel"), "the daily-reward panel");
        client.Tap("DailyRewardButton");
        await client.Until(() => client.Text("CoinsText") == "210", "the daily reward");
        return client;
    }

    /// <summary>Lets the computer play the round's cards until the result panel opens.</summary>
    private static async Task PlayRoundToItsEnd(PlayerClient p)
    {
        // The game scene must be active by now, since both the new object and the search for the
        // end-of-round control use the current scene.
        p.Game.Scene.CreateObject("Player").AddBehaviour(new AutoPlayer());
        var end = p.Game.Scene.FindObjectOfType<EndOfRoundControl>()!;
        await p.Until(() => end.uiPanelOpen, "the round's end", maxSeconds: 240);
    }

    [Fact]
    public async Task A_rounds_coins_and_a_bought_undo_reach_the_ledger_and_the_balance_on_screen()
    {
        using var p = await SignedUp("dee", "Dee");
        p.Tap("PlayButton");
        await p.Until(() => p.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "the game scene");
        p.Step(80); // the first card is on slot 1
        // Space comes before Z so that there is a move to take back; the 40 frames between them
        // are about 0.67 s of game time.
        p.Press(Key.Space);
        p.Step(40);
        p.Press(Key.Z);
        await p.Until(() => _backend.Ledger(p.UserId).Any(r => r.Reason == "Used Undo move"), "the undo in the ledger");
        Assert.Contains((-20L, "Used Undo move"), _backend.Ledger(p.UserId));
        // 210 less the 20 for the undo.
        await p.Until(() => StaticValues.TotalCoins == 190, "the balance after the undo");

        await PlayRoundToItsEnd(p);
        var earned = p.Game.Scene.FindObjectOfType<CoinControl>()!.Coins_currentRound;
        Assert.True(earned > 0);
        // Four rows: the opening 200, the daily 10, the undo's -20 and the round's coins.
        await p.Until(() => _backend.Ledger(p.UserId).Count == 4, "the round's coins in the ledger");
        var ledger = _backend.Ledger(p.UserId);
        // Skip(1) drops the opening row, and the literal 200 stands for it: 200 + 10 - 20 + earned
        // = 190 + earned.
        Assert.Equal(190 + earned, 200 + ledger.Skip(1).Sum(r => r.Amount));
        await p.Until(() => StaticValues.TotalCoins == 190 + earned, "the balance after the round");
    }

    [Fact]
    public async Task Round_ten_puts_the_games_score_in_the_global_table_with_the_statistics()
    {
        using var p = await SignedUp("eve", "Eve");
        p.Tap("PlayButton");
        for (var round = 1; round <= 10; round++)
        {
            // Waiting for the round number too keeps the loop from starting on the round just
            // finished, whose scene has the same name.
            await p.Until(() => p.Game.Scenes.ActiveScene == GameSceneBuilder.Name && StaticValues.RoundNumber == round, $"round {round}");
            await PlayRoundToItsEnd(p);
            p.Step(2);
            if (round < 10) p.Tap("NextRoundButton");
        }
        // Kept before Replay leaves the finished game, for comparison with the table and the
        // statistics.
        var score = StaticValues.CurrentScore;
        Assert.True(score > 0);
        // A completed-games count of 1 shows that the profile read back already includes this
        // game.
        await p.Until(() => p.Log.Lines.Any(l => l.StartsWith("Received player id", StringComparison.Ordinal)) && StaticValues.stats_GamesCompleted == 1,
            "the profile after the upload");
        p.Tap("ReplayButton");
        await p.ReachMenu();

        p.Tap("HighscoresButton");
        await p.Until(() => p.Game.Scenes.ActiveScene == HighscoresSceneBuilder.Name, "the highscores");
        await p.Until(() => p.Text("Name_0") == "Eve", "Eve at the top of the table");
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Text("Score_0"));
        Assert.Equal("1", p.Text("Rank_0"));
        // One player has finished a game, so a second row must stay hidden.
        Assert.False(p.Shows("Row_1"));
        Assert.False(p.Shows("LoadingBar"));
        Assert.Equal($"Highest score: {score}", p.Text("Stats_2"));
        Assert.Equal("Total games played: 1", p.Text("Stats_3"));
    }
}
