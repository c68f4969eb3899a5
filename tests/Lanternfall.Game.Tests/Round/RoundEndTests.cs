/*
 * Checks the ways a round can end: no moves left, all towers cleared, or time run out, and what
 * happens when several apply. EmptyStock turns a dealt table into one whose outcome depends only
 * on the front-row ranks passed to it; other tests remove cards through p.Open to clear towers.
 * The game looks for these endings as frames pass, so a test changes the table, steps, and then
 * reads p.End.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Round;

public class RoundEndTests
{
    /// <summary>
    /// A table whose stock is spent, with slot 1 on a 5 and slot 2 empty; the front row holds the given ranks
    /// and nines (which fit nothing here), so everything behind it stays covered.
    /// </summary>
    private static PlayTable EmptyStock(params int[] openRanks)
    {
        var p = new PlayTable(new SeededRandom(17));
        var values = p.T.Find<NoMovesLeft>().Row_1;
        // Ranks passed in fill the first places and nines the rest, so EmptyStock(6) gives one 6
        // followed by nine nines.
        for (var i = 0; i < 10; i++) values[i] = i < openRanks.Length ? openRanks[i] : 9;
        // The cards hold their own copy of the rank, so they are brought into line with the array
        // the no-moves test reads; otherwise taps and that test would disagree.
        foreach (var card in p.T.FindAll<CardValue>().Where(c => c.row == 1)) card.card_NumericalValue = values[card.position];
        // Emptying the stock takes three steps that belong together: the card values, the index of
        // the last card, and the card objects on the table.
        Array.Clear(p.Deck.CardsInDeck);
        p.Deck.lastSlotInDeck = -1;
        p.Deck.DestroyUsedDeckCards();
        // With a 5 on slot 1, only an open 4 or 6 can be played.
        p.Slots.AddNewMoveToSlot1(Card(5, 3));
        return p;
    }

    // open front-row ranks, whether the round ends for want of moves
    [Theory]
    [InlineData(new[] { 9, 2 }, true)]
    [InlineData(new[] { 9, 4 }, false)]
    [InlineData(new[] { 6 }, false)]
    public void An_empty_stock_with_nothing_to_play_ends_the_round(int[] open, bool ends)
    {
        var p = EmptyStock(open);
        p.T.Step(2);
        Assert.Equal(ends, p.End.RoundHasEnded);
        if (ends) Assert.Equal("No Moves Left", p.End.RoundEndedCondition);
    }

    [Fact]
    public void King_and_ace_adjoin_for_the_no_moves_test_too()
    {
        var p = EmptyStock(1);
        // Covers the 5 from EmptyStock with a king, for which the single open ace must count as a
        // move.
        p.Slots.AddNewMoveToSlot1(Card(13));
        p.T.Step(2);
        Assert.False(p.End.RoundHasEnded);
    }

    [Fact]
    public void A_held_joker_keeps_the_round_alive_until_it_is_used()
    {
        var p = EmptyStock(9);
        p.Slots.InstantiateJokerCard();
        p.T.Step(3);
        Assert.False(p.End.RoundHasEnded);

        p.T.Game.Tap(p.T.Find<JokerCardControl>().Object);
        p.T.Step(2);
        Assert.False(p.End.RoundHasEnded, "a joker on slot 1 takes the open 9");
        // The 9 goes onto the joker and becomes the card to match. The other nines do not fit it
        // and the row behind is still covered, so the round ends.
        p.TapCard(1, 0);
        p.T.Step(2);
        Assert.True(p.End.RoundHasEnded);
        Assert.Equal("No Moves Left", p.End.RoundEndedCondition);
    }

    [Fact]
    public void With_the_clock_paused_no_end_is_reported_and_none_is_tried_again()
    {
        var p = EmptyStock(9, 2);
        p.Clock.pauseCountdown = true;
        p.T.Step(3);
        Assert.False(p.End.RoundHasEnded);
        // The flag is set even though the pause swallowed the report, so after the pause this test
        // does not try again and the clock has to end the round.
        Assert.True(p.T.Find<NoMovesLeft>().endCalled);
        p.Clock.pauseCountdown = false;
        // Less than one frame's worth of time, so the clock runs out on the next steps.
        p.Clock.currentRoundTime = 0.01f;
        p.T.Step(2);
        Assert.Equal("Time Has Expired", p.End.RoundEndedCondition);
    }

    [Fact]
    public void The_last_peak_ends_the_round_after_paying_for_each_tower_in_order()
    {
        var p = new PlayTable(new SeededRandom(17));
        // Row 4 holds the peaks, and index 1 is the peak of tower 2.
        p.Open.RemoveCard(4, 1);
        p.T.Step();
        Assert.True(p.T.Find<AllTowersCleared>().towerClear_2);
        Assert.Equal(50000, p.Score.CurrentRoundScore);
        Assert.Equal(5, p.Coins.Coins_TowersCleared);
        Assert.True(p.T.Object("TowerCoin_2").GetComponent<AnimateTowerCoins>()!.destroyCoin);

        p.Open.RemoveCard(4, 0);
        p.Open.RemoveCard(4, 2);
        p.T.Step();
        // The pay goes by the order of clearing, not by which tower it is: 50000 for the first,
        // then 100000 and 150000, even when two fall in the same frame.
        Assert.Equal(50000 + 100000 + 150000, p.Score.CurrentRoundScore);
        Assert.Equal(25, p.Coins.Coins_TowersCleared);
        Assert.Equal("All Towers Complete", p.End.RoundEndedCondition);
        Assert.True(p.Clock.pauseCountdown);
    }

    [Fact]
    public void A_tower_coin_rings_and_goes_about_1_2_seconds_after_its_tower()
    {
        var p = new PlayTable(new SeededRandom(17));
        p.Open.RemoveCard(4, 0);
        p.T.Step();
        var coin = p.T.Object("TowerCoin_1");
        p.T.StepSeconds(1.1f);
        Assert.False(coin.IsDestroyed);
        Assert.DoesNotContain(p.T.Audio.OneShots, s => s.Clip == "towerCleared");
        // 1.1 + 0.15 = 1.25 seconds, just past the coin's time, so sound and removal must both
        // have happened in this last stretch.
        p.T.StepSeconds(0.15f);
        Assert.True(coin.IsDestroyed);
        Assert.Contains(p.T.Audio.OneShots, s => s.Clip == "towerCleared");
    }

    [Fact]
    public void Later_end_reports_change_only_the_condition_and_the_panel_opens_once()
    {
        // Ten nines against a 5 leave no move, so with the towers removed below two endings apply
        // at once, and the towers' must win.
        var p = EmptyStock();
        for (var row = 1; row <= 4; row++)
        {
            for (var i = 0; i < p.Open.RowStates(row)!.Length; i++) p.Open.RemoveCard(row, i);
        }
        p.T.Step();
        Assert.Equal("All Towers Complete", p.End.RoundEndedCondition);
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.1f);
        // The time report made above does not last: by now the condition names the towers again.
        Assert.Equal("All Towers Complete", p.End.RoundEndedCondition);
        p.T.StepSeconds(3);
        Assert.Equal(1, p.End.PanelOpenings);
        // 25 coins for the three towers and 5 for the round, credited once despite the repeated
        // reports.
        Assert.Equal(30, StaticValues.TotalCoins);
        Assert.Single(p.T.Audio.OneShots, s => s.Clip == "roundComplete");
    }

    [Fact]
    public void After_the_round_open_cards_look_locked()
    {
        var p = new PlayTable(new SeededRandom(17));
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.Step();
        // A lock is a child object of its card and shows only when it has a sprite, so the
        // parents' names tell which cards look locked. Both lists are sorted the same way, which
        // makes the order of finding irrelevant.
        var locks = p.T.FindAll<LockCards>().Where(l => l.GetComponent<SpriteRenderer>()!.Sprite != null).Select(l => l.Object.Parent!.Name).Order();
        // Only the ten open cards of the front row are expected; the covered ones behind show no
        // lock.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Card_1_{i}").Order(), locks);
    }
}
