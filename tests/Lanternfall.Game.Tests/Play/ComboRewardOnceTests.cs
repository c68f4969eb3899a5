using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class ComboRewardOnceTests
{
    /// <summary>Slot 1 starts on A♠ and the front row runs 2♥ to J♥: ten moves in a row; Q♦ lies behind the first two.</summary>
    private static PlayTable Table()
    {
        var field = Enumerable.Range(1, 10).ToDictionary(place => place, place => Card(place + 1));
        field[11] = Card(12, 2);
        var p = new PlayTable(Deck(field, StockTopDown(1, Card(1, 1), Card(5, 3), Card(9, 1))), coins: 1000);
        BackendData.RoundScoreCoinAmount = 5;
        return p;
    }

    [Fact]
    public void An_undone_draw_brings_the_combo_back_without_a_second_reward()
    {
        var p = Table();
        for (var i = 0; i < 10; i++) Assert.True(p.TapCard(1, i));
        Assert.Equal((10, 1, 10), (p.Slots.moveCounter, StaticValues.NumberOfJokerCards, p.Coins.Coins_x10Combo));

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
