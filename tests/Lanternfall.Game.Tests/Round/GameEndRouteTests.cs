/*
 * Plays round 10 to a dead end and follows the ways out of it, to check that the ended round stays
 * ended and that a new game starts clean. StuckRoundTen rigs a deal in which no move is possible,
 * DrawUntilStuck draws until the game reports that, and the tests go on through the on-screen
 * buttons. Waits of 1.2 seconds give the result panel time to open before its buttons are tapped.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Round;

/// <summary>How a round and a game end, reached only by tapping and pressing keys.</summary>
public class GameEndRouteTests
{
    /// <summary>Round 10: the front row holds only sixes, sevens and eights and the stock nothing near them.</summary>
    private static PlayTable StuckRoundTen(int coins = 0)
    {
        int[] middle = [6, 7, 8];
        // Twelve cards cut to ten: four sixes, four sevens and two eights.
        var front = middle.SelectMany(r => Enumerable.Range(0, 4).Select(s => Card(r, s))).Take(10).ToList();
        var field = Enumerable.Range(0, 10).ToDictionary(i => i + 1, i => front[i]);
        // Ranks 5 and 9 are kept out as well, since they would fit a six or an eight. The first
        // twelve that pass are cards 1 to 4 and 10 to 17.
        var far = Enumerable.Range(1, 52).Where(c => CardRank(c) is <= 4 or >= 10).Take(12).ToArray();
        return new PlayTable(Deck(field, StockTopDown(10, far)), round: 10, coins: coins);
    }

    /// <summary>
    /// Cards count from 1 with thirteen to a suit, so 13 and 26 give 13 (the king), and 14 starts
    /// over at 1.
    /// </summary>
    private static int CardRank(int card) => card % 13 == 0 ? 13 : card % 13;

    /// <summary>
    /// The loop has no limit of its own and relies on a deal that must end; the assertion then
    /// rejects an end brought about by the clock.
    /// </summary>
    private static void DrawUntilStuck(PlayTable p)
    {
        while (!p.End.RoundHasEnded) p.Draw();
        Assert.Equal(NoMovesLeft.Condition, p.End.RoundEndedCondition);
    }

    [Fact]
    public void Closing_the_settings_after_the_round_ended_leaves_it_ended()
    {
        var p = StuckRoundTen();
        var player = p.T.Player;
        DrawUntilStuck(p);
        var time = p.Clock.currentRoundTime;
        Assert.True(player.Tap("SettingsButton"));
        Assert.True(player.Tap("ResumeButton"));

        // Longer than the time left on the clock, so a clock set going again by closing the panel
        // would expire and replace the condition.
        player.StepSeconds(time + 5f);

        Assert.Equal(NoMovesLeft.Condition, p.End.RoundEndedCondition);
        Assert.Equal(time, p.Clock.currentRoundTime);
        Assert.Equal(1, p.End.PanelOpenings);
    }

    [Fact]
    public void After_round_ten_the_highscores_route_leads_to_a_fresh_game()
    {
        var p = StuckRoundTen();
        var player = p.T.Player;
        // A score other than zero, so that the 0 shown in the new game proves a reset.
        StaticValues.CurrentScore = 4321;
        DrawUntilStuck(p);
        player.StepSeconds(1.2f);
        Assert.True(player.Tap("NextRoundButton"));
        Assert.Equal(HighscoresSceneBuilder.Name, p.T.Game.Scenes.ActiveScene);
        Assert.True(player.Tap("BackButton"));
        Assert.Equal(MenuSceneBuilder.Name, p.T.Game.Scenes.ActiveScene);
        // The panel may or may not come up with the menu, and it is closed first when it does.
        if (player.Shows("GamesPanel")) Assert.True(player.Tap("GamesClose"));
        Assert.True(player.Tap("PlayButton"));
        Assert.Equal(GameSceneBuilder.Name, p.T.Game.Scenes.ActiveScene);
        player.StepSeconds(1.2f);

        Assert.Equal(("1", "0"), (p.T.Object("RoundText").GetComponent<TextLabel>()!.Text, p.T.Object("ScoreText").GetComponent<TextLabel>()!.Text));
        Assert.False(StaticValues.CurrentRoundComplete);
        // The cards are not locked: the first fitting card a player finds is played.
        for (var draws = 0; p.Slots.moveCounter == 0 && draws < 20; draws++)
        {
            // A card counts only if a tap can reach it and its rank fits slot 1. When none does, a
            // draw changes slot 1 and the search starts again.
            var fitting = p.T.FindAll<AllowedMoveCheck>().FirstOrDefault(c => p.T.Game.IsReachable(c.Object)
                && AllowedMoveCheck.Fits(c.GetComponent<Lanternfall.Game.Board.CardValue>()!.card_NumericalValue, p.Slots.cardSlot_1_NumericalValue));
            if (fitting != null) Assert.True(player.Tap(fitting.Object));
            else p.Draw();
        }
        Assert.Equal(1, p.Slots.moveCounter);
    }

    // the round-10 panel's two ways to the menu
    [Theory]
    [InlineData("ReplayButton")]
    [InlineData("ResultMenuButton")]
    public void Both_ways_to_the_menu_after_round_ten_end_the_game_alike(string button)
    {
        // Starts with coins so that the balance of 0 at the end is seen to be a reset.
        var p = StuckRoundTen(coins: 300);
        var player = p.T.Player;
        DrawUntilStuck(p);
        player.StepSeconds(1.2f);
        Assert.True(player.Tap(button));
        Assert.Equal(MenuSceneBuilder.Name, p.T.Game.Scenes.ActiveScene);
        Assert.Equal((1, 0, false, 0), (StaticValues.RoundNumber, StaticValues.CurrentScore, StaticValues.CurrentRoundComplete, StaticValues.TotalCoins));
    }
}
