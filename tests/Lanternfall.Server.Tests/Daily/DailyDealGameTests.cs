using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Daily;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Server.Tests.Social;

namespace Lanternfall.Server.Tests.Daily;

/// <summary>
/// Two players' games, headless, against one server: each opens the daily deal from the menu, plays the day's round
/// by taps and keys, and sees the verified place; the table ranks them; a second play of the day changes nothing.
/// </summary>
public abstract class DailyDealGameTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<GameAtTheServer> SignedInAsync(string name)
    {
        var game = new GameAtTheServer(Server, await Server.NewPlayerAsync(name));
        await game.SignInAsync();
        return game;
    }

    private static async Task OpenDailyDealAsync(GameAtTheServer g)
    {
        if (g.Game.Scenes.ActiveScene != MenuSceneBuilder.Name)
        {
            g.Game.Scenes.Load(MenuSceneBuilder.Name);
            await g.UntilAsync(() => g.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
        }
        g.Step(2);
        g.CloseIfShown("GamesClose"); // the studio's other games come up by themselves now and then
        g.Tap("DailyDealButton");
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == DailyDealSceneBuilder.Name, "the daily deal's screen");
        await g.UntilAsync(() => g.Get<DailyDealPlay>().Day.Length > 0 && !g.Shows("DailyLoadingBar"), "the day's table");
    }

    /// <summary>
    /// From the daily screen's play button to the round's result: the round played by position taps and Space, a
    /// weaker player first wasting some draws. Gives back the cards dealt to the field, place by place.
    /// </summary>
    private static async Task<int[]> PlayAsync(GameAtTheServer g, int wastedDraws)
    {
        g.Tap("DailyPlayButton");
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "the day's round");
        var recorder = g.Get<RoundRecorder>();
        var dealt = new int[29];
        var wait = 0;
        for (var i = 0; i < RoundReplay.MaxSteps && !recorder.Finished; i++)
        {
            if (dealt[1] == 0 && g.Get<CardSlots>().spawnComplete)
            {
                foreach (var b in g.Game.Scene.Behaviours)
                {
                    if (b is CardValue { row: not 0 } c && c.GetComponent<CardLocation>() is { } place) dealt[place.cardPosition_number] = c.card_NumericalValue;
                }
            }
            if (wait-- <= 0 && (wastedDraws > 0 ? Draw(g) && wastedDraws-- > 0 : RoundAtTheTable.Act(g.Game))) wait = 10;
            g.Step();
        }
        Assert.True(recorder.Finished, "the round ended");
        await g.UntilAsync(() => g.Get<DailyDealResult>().Phase == "shown", "the verdict and the day's table");
        Assert.True(g.Shows("DailyResultPanel"));
        Assert.False(g.Shows("RoundCompletePanel"));
        return dealt;
    }

    private static bool Draw(GameAtTheServer g)
    {
        if (g.Get<CardSlots>() is not { spawnComplete: true, CardAnimationInProgress: false }) return false;
        g.Game.Input.Press(Key.Space);
        return true;
    }

    private static List<(string Name, string Score)> TableRows(GameAtTheServer g, int count) =>
        [.. Enumerable.Range(0, count).Select(i => (g.TextOf($"DailyName_{i}"), g.TextOf($"DailyScore_{i}"))).Where(r => r.Item1.Length > 0)];

    [SkippableFact]
    public async Task Two_players_get_the_same_deal_and_the_table_ranks_their_verified_scores_once_a_day()
    {
        using var ann = await SignedInAsync("Ann");
        using var ben = await SignedInAsync("Ben");
        var coins = await ann.SettledCoinsAsync(Server);

        await OpenDailyDealAsync(ann);
        Assert.Equal("Play today's deal", ann.TextOf("DailyPlayText"));
        var annDeal = await PlayAsync(ann, wastedDraws: 8);
        var annScore = ann.Get<RoundRecorder>().Result.Score;
        Assert.Contains("Verified: you are 1st of 1 today.", ann.TextOf("DailyResultStatus"));
        // A plain round, and the day's deal pays no coins.
        Assert.Equal(0, ann.Get<RoundRecorder>().Record.Start.Jokers);
        Assert.True(ann.Get<RoundRecorder>().Record.Start.HostedGame);
        Assert.Equal(coins, await Server.CoinsAsync(ann.Account));

        await OpenDailyDealAsync(ben);
        var benDeal = await PlayAsync(ben, wastedDraws: 0);
        var benScore = ben.Get<RoundRecorder>().Result.Score;
        Assert.Equal(annDeal, benDeal);
        Assert.Equal(ann.Get<RoundRecorder>().Record.Start.Seed, ben.Get<RoundRecorder>().Record.Start.Seed);
        Assert.NotEqual(annScore, benScore);
        // The better verified score first, whoever played first.
        var (annPlace, benPlace) = benScore > annScore ? ("2nd", "1st") : ("1st", "2nd");
        List<(string, string)> table = benScore > annScore
            ? [("Ben", DailyDealWords.Score(benScore)), ("Ann", DailyDealWords.Score(annScore))]
            : [("Ann", DailyDealWords.Score(annScore)), ("Ben", DailyDealWords.Score(benScore))];
        Assert.Contains($"Verified: you are {benPlace} of 2 today.", ben.TextOf("DailyResultStatus"));
        Assert.Equal(table, TableRows(ben, 5));

        // Ann looks at the day's table, then plays the deal again as practice, as Ben did: the table stays.
        ann.Tap("DailyResultTable");
        await ann.UntilAsync(() => ann.Game.Scenes.ActiveScene == DailyDealSceneBuilder.Name && !ann.Shows("DailyLoadingBar")
            && ann.TextOf("DailyName_0").Length > 0, "the day's table");
        Assert.Equal(table, TableRows(ann, DailyDealPlay.Rows));
        Assert.Contains($"{annPlace} of 2", ann.TextOf("StandingText"));
        Assert.Equal("Practise", ann.TextOf("DailyPlayText"));
        var again = await PlayAsync(ann, wastedDraws: 0);
        Assert.Equal(annDeal, again);
        Assert.Equal(benScore, ann.Get<RoundRecorder>().Result.Score);
        Assert.Contains($"Verified practice: the table keeps your first play of the day, {annPlace} of 2.", ann.TextOf("DailyResultStatus"));
        Assert.Equal(table, TableRows(ann, 5));

        // Back on the menu the game is the game again: an ordinary round 1 with undo and freeze.
        ann.Press(Key.Escape);
        await ann.UntilAsync(() => ann.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
        Assert.False(StaticValues.HostedGame);
        Assert.Equal(Lanternfall.Protocol.EconomyDefaults.TowerClearedAmount, BackendData.TowerClearedCoinAmount);
        var rounds = (IRoundStore)Server.Store;
        Assert.Empty(await rounds.RejectedRoundsAsync(10, default));
    }
}

[Collection(SharedGameState.Name)]
public sealed class DailyDealGameTestsOnSqlite(SqliteServer server) : DailyDealGameTests<SqliteServer>(server);

[Collection(SharedGameState.Name)]
public sealed class DailyDealGameTestsOnPostgres(PostgresServer server) : DailyDealGameTests<PostgresServer>(server);
