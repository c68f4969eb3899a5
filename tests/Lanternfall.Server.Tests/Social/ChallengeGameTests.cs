using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social.Challenges;
using Lanternfall.Game.Social.Friends;
using Lanternfall.Game.State;
using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>
/// Two friends, each in his own headless game against one server: A plays a round by taps and challenges B, who
/// plays the same deal from his challenges list; both then see both verified scores and who won.
/// </summary>
public abstract class ChallengeGameTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<GameAtTheServer> SignedInAsync(string name)
    {
        var game = new GameAtTheServer(Server, await Server.NewPlayerAsync(name));
        await game.SignInAsync();
        return game;
    }

    /// <summary>How A's and B's rounds are played, how A sends his, and what B then sees.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // A plays, B plays, A sends from, B's verdict.
        { "well", "poorly", "the result panel", "You lost" },
        { "poorly", "well", "the friends panel", "You won!" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task A_challenge_is_the_same_deal_for_both_and_both_see_both_scores_and_the_winner(string aPlays, string bPlays, string sentFrom, string bVerdict)
    {
        using var a = await SignedInAsync("Ann");
        using var b = await SignedInAsync("Ben");
        await Server.BefriendAsync(a.Account, b.Account);
        await b.SettledCoinsAsync(Server);

        // A plays round 1 of a game from the menu.
        await a.UntilAsync(() => a.Get<VerifiedPlay>().SeedRound == 1, "A's first round from the server");
        a.Tap("PlayButton");
        var (aDeal, aRoundId, aScore) = await PlayRoundAsync(a, aPlays == "well");
        await a.UntilAsync(() => a.Shows("RoundCompletePanel") && a.Get<ChallengeClient>().LastRoundId == aRoundId, "A's verified round");

        if (sentFrom == "the result panel")
        {
            a.Tap("ChallengeAFriendButton");
            await a.UntilAsync(() => a.Get<FriendPickerControl>().Rows.Count == 1, "A's friends in the picker");
            Assert.Equal($"Your round: {ChallengeClient.Points(aScore)} points. Who can beat it on the same deal?", a.TextOf("PickerRoundText"));
            Assert.True(a.TapWorld(a.Get<FriendPickerControl>().Rows[0].Position) == a.Get<FriendPickerControl>().Rows[0]);
            await a.UntilAsync(() => a.TextOf("PickerMessage").Length > 0, "the challenge to be sent");
            Assert.Equal($"Challenge sent to Ben: {ChallengeClient.Points(aScore)} to beat.", a.TextOf("PickerMessage"));
            a.Press(Key.Escape);
            Assert.False(a.Shows("FriendPickerPanel"));
        }
        else
        {
            a.Tap("ResultMenuButton");
            await a.UntilAsync(() => a.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "A's menu");
            a.Step(2);
            a.CloseIfShown("GamesClose");
            a.Tap("FriendsButton");
            await a.UntilAsync(() => a.Get<FriendsListPanelControl>().FriendsRowList.Count(r => !r.IsDestroyed) == 1, "B in A's friends");
            var row = a.Get<FriendsListPanelControl>().FriendsRowList.Single(r => !r.IsDestroyed);
            var button = row.Children.Single(c => c.Name == "ChallengeFriendButton");
            Assert.True(a.TapWorld(button.GetComponent<TapArea>()!.Centre) == button);
            await a.UntilAsync(() => a.TextOf("FriendsMessage").StartsWith("Challenge sent", StringComparison.Ordinal), "the challenge to be sent");
            Assert.Equal($"Challenge sent to Ben: {ChallengeClient.Points(aScore)} to beat.", a.TextOf("FriendsMessage"));
        }

        // B finds it in his challenges list, with A's score to beat, and plays it.
        await OpenChallengesAsync(b);
        var offered = b.Get<ChallengesPanelControl>().Rows.Single().GetComponent<ChallengeRowControl>()!;
        Assert.Equal($"Ann challenges you: beat {ChallengeClient.Points(aScore)}", offered.Line!.Text);
        // By mouse, or by Enter, which plays the first challenge that can be played.
        if (sentFrom == "the result panel") Assert.True(b.TapWorld(offered.PlayButton!.GetComponent<TapArea>()!.Centre) == offered.PlayButton);
        else b.Press(Key.Enter);
        var (bDeal, bRoundId, bScore) = await PlayRoundAsync(b, bPlays == "well");
        Assert.Equal(aDeal, bDeal);
        var rounds = (IRoundStore)Server.Store;
        Assert.Equal((await rounds.GetRoundAsync(aRoundId, default))!.Seed, (await rounds.GetRoundAsync(bRoundId, default))!.Seed);
        Assert.True(bVerdict == "You won!" ? bScore > aScore : bScore < aScore, $"B scored {bScore}, A {aScore}");

        await b.UntilAsync(() => b.TextOf("OutcomeVerdict") == bVerdict, "B's verdict");
        Assert.Equal($"You {ChallengeClient.Points(bScore)}   \u2013   Ann {ChallengeClient.Points(aScore)}", b.TextOf("OutcomeScores"));
        // The challenge paid nothing, and leaving it puts B's own game back as it was.
        Assert.Equal(0, await Server.Store.PendingCreditAsync(b.Account.Uid, default));
        b.Tap("LeaveChallengeButton");
        await b.UntilAsync(() => b.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "B's menu");
        b.Step(2);
        b.CloseIfShown("GamesClose");
        Assert.Equal((1, 0, 5), (StaticValues.RoundNumber, StaticValues.CurrentScore, BackendData.TowerClearedCoinAmount));

        // Both lists show both scores and the winner, each from his own side.
        foreach (var (g, mine, theirs, friend, verdict) in new[]
        {
            (a, aScore, bScore, "Ben", bVerdict == "You won!" ? "You lost" : "You won"),
            (b, bScore, aScore, "Ann", bVerdict.TrimEnd('!')),
        })
        {
            if (g == a && a.Game.Scenes.ActiveScene != MenuSceneBuilder.Name)
            {
                a.Tap("ResultMenuButton");
                await a.UntilAsync(() => a.Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "A's menu");
                a.Step(2);
                a.CloseIfShown("GamesClose");
            }
            await OpenChallengesAsync(g);
            var decided = g.Get<ChallengesPanelControl>().Rows.Single().GetComponent<ChallengeRowControl>()!;
            Assert.Equal($"You {ChallengeClient.Points(mine)}  \u2013  {friend} {ChallengeClient.Points(theirs)}", decided.Line!.Text);
            Assert.Equal(verdict, decided.Verdict!.Text);
            Assert.False(decided.PlayButton!.ActiveInHierarchy);
            g.Press(Key.Escape);
            Assert.False(g.Shows("ChallengesPanel"));
        }
    }

    private static async Task OpenChallengesAsync(GameAtTheServer g)
    {
        if (!g.Shows("FriendsPanel")) g.Tap("FriendsButton");
        await g.UntilAsync(() => !g.Shows("FriendsLoadingBar"), "the friends list");
        g.Tap("ChallengesButton");
        await g.UntilAsync(() => g.Shows("ChallengesPanel") && !g.Shows("ChallengesLoadingBar") && g.Get<ChallengesPanelControl>().Rows.Count > 0,
            "the challenges list");
    }

    /// <summary>
    /// Plays the round the game scene deals, between steps: well (a fitting card by its place on screen, else a draw
    /// with Space) or poorly (only draws). Gives the deal as laid out, the round's id and its verified score.
    /// </summary>
    private async Task<(List<(int Place, int Card)> Deal, string RoundId, int Score)> PlayRoundAsync(GameAtTheServer g, bool well)
    {
        await g.UntilAsync(() => g.Game.Scenes.ActiveScene == GameSceneBuilder.Name && g.Game.Scenes.PendingScene == null, "the game scene");
        var recorder = g.Get<RoundRecorder>();
        Assert.NotEqual("", recorder.RoundId);
        List<(int, int)>? deal = null;
        var wait = 0;
        for (var i = 0; i < RoundReplay.MaxSteps && !recorder.Finished; i++)
        {
            if (deal == null && g.Game.Scene.FindObjectOfType<CardSlots>() is { spawnComplete: true }) deal = Deal(g.Game);
            if (wait-- <= 0 && (well ? RoundAtTheTable.Act(g.Game) : Draw(g.Game))) wait = 12;
            g.Step();
        }
        Assert.True(recorder.Finished);
        // The server's replay shares the game's process-wide state: no step runs until it has judged the round.
        var rounds = (IRoundStore)Server.Store;
        for (var i = 0; i < 1000 && (await rounds.GetRoundAsync(recorder.RoundId, default))?.State is RoundStates.Open; i++) await Task.Delay(10);
        var judged = (await rounds.GetRoundAsync(recorder.RoundId, default))!;
        Assert.Equal(RoundStates.Verified, judged.State);
        Assert.Equal(recorder.Result.Score, judged.Score);
        return (deal!, recorder.RoundId, recorder.Result.Score);
    }

    private static List<(int Place, int Card)> Deal(GameRuntime game) =>
        [.. game.Scene.Behaviours.OfType<CardValue>().Where(c => c.row != 0)
            .Select(c => (c.Object.GetComponent<CardLocation>()?.cardPosition_number ?? 0, c.cardNumber)).OrderBy(p => p.Item1)];

    private static bool Draw(GameRuntime game)
    {
        if (game.Scene.FindObjectOfType<CardSlots>() is not { spawnComplete: true } slots || slots.CardAnimationInProgress) return false;
        if (game.Scene.FindObjectOfType<DeckOfCards>() is not { DeckIsEmpty: false }) return false;
        game.Input.Press(Key.Space);
        return true;
    }
}

[Collection(SharedGameState.Name)]
public sealed class ChallengeGameTestsOnSqlite(SqliteServer server) : ChallengeGameTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class ChallengeGameTestsOnPostgres(PostgresServer server) : ChallengeGameTests<PostgresServer>(server);
