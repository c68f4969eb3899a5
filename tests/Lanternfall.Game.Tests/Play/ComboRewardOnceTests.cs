/*
 * Taps through one long rigged run to check that the joker and coins for the tenth and twentieth
 * move are paid once each. Table deals the cards and Run lists their rows and indexes in playing
 * order, so the two must change together. Jokers are counted in static state, coins in the table's
 * own counter.
 */
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class ComboRewardOnceTests
{
    /// <summary>
    /// Slot 1 starts on A♠ and the cards run on one rank at a time: the front row 2♥ to J♥, behind it Q♥ K♥ A♥ 2♠ to 7♠,
    /// then 8♠ and 9♠ in row 3: twenty-one moves in a row.
    /// </summary>
    private static PlayTable Table()
    {
        // Hearts 2 to 13, the ace, then spades 2 to 9 make 12 + 1 + 8 = 21 cards; the run can pass
        // from king to 2 because ace and king adjoin.
        int[] run = [.. Enumerable.Range(2, 12).Select(r => Card(r)), Card(1), .. Enumerable.Range(2, 8).Select(r => Card(r, 1))];
        var field = Enumerable.Range(0, run.Length).ToDictionary(i => i + 1, i => run[i]);
        var p = new PlayTable(Deck(field, StockTopDown(1, Card(1, 1), Card(5, 3), Card(9, 3))), coins: 1000);
        // A ten-combo pays twice this amount, hence the steps of 10 coins in the asserts.
        BackendData.RoundScoreCoinAmount = 5;
        return p;
    }

    private static readonly (int Row, int Index)[] Run =
        [.. Enumerable.Range(0, 10).Select(i => (1, i)), .. Enumerable.Range(0, 9).Select(i => (2, i)), (3, 0), (3, 1)];

    [Fact]
    public void The_tenth_and_the_twentieth_move_each_pay_once()
    {
        var p = Table();
        var rewards = new List<(int Move, int Jokers, int Coins)>();
        foreach (var (row, index) in Run)
        {
            Assert.True(p.TapCard(row, index), $"{row} {index}");
            rewards.Add((p.Slots.moveCounter, StaticValues.NumberOfJokerCards, p.Coins.Coins_x10Combo));
        }

        Assert.Equal((9, 0, 0), rewards[8]);
        Assert.Equal((10, 1, 10), rewards[9]);
        Assert.Equal((19, 1, 10), rewards[18]);
        Assert.Equal((20, 2, 20), rewards[19]);
        Assert.Equal((21, 2, 20), rewards[20]);
    }

    [Fact]
    public void An_undone_draw_brings_the_combo_back_without_a_second_reward()
    {
        var p = Table();
        foreach (var (row, index) in Run.Take(10)) Assert.True(p.TapCard(row, index));
        Assert.Equal((10, 1, 10), (p.Slots.moveCounter, StaticValues.NumberOfJokerCards, p.Coins.Coins_x10Combo));

        // The draw breaks the combo and the undo restores it to 10; the second pass shows that
        // repeating this earns nothing either.
        for (var undo = 0; undo < 2; undo++)
        {
            p.Draw();
            p.TapUndo();
            Assert.Equal(10, p.Slots.moveCounter);
        }
        Assert.True(p.TapCard(2, 0));

        Assert.Equal(11, p.Slots.moveCounter);
        Assert.Equal((1, 10), (StaticValues.NumberOfJokerCards, p.Coins.Coins_x10Combo));
    }
}
