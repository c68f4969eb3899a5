/*
 * Calls CoinControl directly, without playing cards, and checks what it credits. Each kind of coin
 * gathers in its own counter. CalculateTotalCoins then sums them for the round and adds the sum to
 * the static balance, so it has to come last.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class CoinTests
{
    private static CoinControl Coins()
    {
        var p = new PlayTable(new SeededRandom(9));
        return p.Coins;
    }

    [Fact]
    public void Three_towers_and_a_finished_round_credit_thirty_with_the_default_amounts()
    {
        var coins = Coins();
        for (var i = 0; i < 3; i++) coins.AddTowerClearedCoins();
        Assert.Equal(25, coins.Coins_TowersCleared);
        coins.AddRoundScoreCoins(2_000_000);
        coins.CalculateTotalCoins();
        // The towers give 25 and the round result 5, so by default even a score of 2,000,000 adds
        // nothing to the 5 for finishing.
        Assert.Equal(30, coins.Coins_currentRound);
        Assert.Equal(30, StaticValues.TotalCoins);
    }

    // round score, round-result coins with round-complete 5 and round-score 10
    [Theory]
    [InlineData(0, 5)]
    [InlineData(800000, 5)]
    [InlineData(800001, 15)]
    [InlineData(900000, 15)]
    [InlineData(1000000, 15)]
    [InlineData(1000001, 25)]
    public void Round_result_coins_follow_the_score_thresholds(int score, int expected)
    {
        var coins = Coins();
        BackendData.RoundScoreCoinAmount = 10;
        // A score must exceed a threshold: 800,000 still gives 5, 800,001 gives 5 + 10 and
        // 1,000,001 gives 5 + 2 × 10.
        coins.AddRoundScoreCoins(score);
        Assert.Equal(expected, coins.Coins_RoundScore);
    }

    [Fact]
    public void Credited_coins_show_on_the_panel_and_the_balance_label()
    {
        var p = new PlayTable(new SeededRandom(9), coins: 12);
        BackendData.RoundScoreCoinAmount = 10;
        p.Coins.AddCoinsForx10Combo();
        p.Coins.AddRoundScoreCoins(100);
        p.Coins.CalculateTotalCoins();
        p.T.Step();
        // The combo pays twice the amount of 10 and the low score 5, so 20 + 5 = 25 and 12 + 25 =
        // 37.
        Assert.Equal("25", p.Coins.CoinData_text!.Text);
        Assert.Equal("37", p.T.Object("CoinsText").GetComponent<TextLabel>()!.Text);
    }
}
