/*
 * Uses undo and freeze under several sets of backend prices and checks labels and balance. The
 * amounts are set before the scene loads, so the first frame already shows them. The two prices
 * rise separately: after two undos the first freeze still costs its starting price.
 */
using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class EconomyPriceTests
{
    // the backend's undo price, freeze price and increment
    public static readonly TheoryData<int, int, int> Economies = new()
    {
        { 20, 20, 10 },
        { 35, 15, 5 },
        { 5, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(Economies))]
    public void Undo_and_freeze_cost_what_the_economy_says_and_rise_by_its_increment(int undo, int freeze, int increment)
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7, 1) };
        var p = new PlayTable(Deck(field, StockTopDown(1, Card(5, 3))), coins: 1000, beforeLoad: () =>
        {
            BackendData.UndoPriceAmount = undo;
            BackendData.FreezePriceAmount = freeze;
            BackendData.IncremenAmount = increment;
        });
        var player = p.T.Player;
        var undoPrice = p.Undo.CoinPriceTextMesh!;
        var freezePrice = p.Clock.CoinPriceTextMesh!;
        player.Step();
        Assert.Equal((undo.ToString(CultureInfo.InvariantCulture), freeze.ToString(CultureInfo.InvariantCulture)), (undoPrice.Text, freezePrice.Text));

        // Each pass plays 6♥ onto 5♣ and takes it back, so the second can repeat the same move.
        for (var i = 0; i < 2; i++)
        {
            p.TapCard(1, 0);
            player.Press(Key.Z);
            p.Settle();
        }
        // With 20, 20 and 10 the undos cost 20 + 30, leaving 950, and the label then asks for 40.
        Assert.Equal(1000 - 2 * undo - increment, StaticValues.TotalCoins);
        Assert.Equal((undo + 2 * increment).ToString(CultureInfo.InvariantCulture), undoPrice.Text);

        player.Press(Key.F);
        // The wait outlasts the first freeze, which covers the button and would make the key do
        // nothing.
        player.StepSeconds(5.5f);
        player.Press(Key.F);
        Assert.Equal(1000 - 2 * undo - increment - 2 * freeze - increment, StaticValues.TotalCoins);
        Assert.Equal((freeze + 2 * increment).ToString(CultureInfo.InvariantCulture), freezePrice.Text);
    }
}
