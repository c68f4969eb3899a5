using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The round's coins in three pots (towers, combos, result), credited once when the round ends.</summary>
public sealed class CoinControl : Behaviour
{
    public TextLabel? CoinsTextMesh;
    public TextLabel? CoinData_text;
    public int Coins_currentRound;
    public int Coins_TowersCleared;
    public int Coins_x10Combo;
    public int Coins_RoundScore;
    public int tower;

    private readonly NumberText _balance = new();

    public override void Start() => FindObjectOfType<UserData>()?.GetCurrentUserProfileData();

    public override void Update() => _balance.Show(CoinsTextMesh, StaticValues.TotalCoins);

    public override int StepsAtRest(int most, float deltaTime) => _balance.Shows(CoinsTextMesh, StaticValues.TotalCoins) ? most : 0;

    public void AddTowerClearedCoins()
    {
        tower++;
        Coins_TowersCleared += BackendData.TowerClearedCoinAmount;
        // The third tower of a round is worth three times the others.
        if (tower == 3) Coins_TowersCleared += 2 * BackendData.TowerClearedCoinAmount;
    }

    public void AddCoinsForx10Combo() => Coins_x10Combo += 2 * BackendData.RoundScoreCoinAmount;

    public void AddRoundScoreCoins(int roundScore) => Coins_RoundScore += ResultCoins(roundScore);

    /// <summary>The result pot for a round's score.</summary>
    public static int ResultCoins(int roundScore)
    {
        var coins = BackendData.RoundCompleteCoinAmount;
        if (roundScore > 800000) coins += BackendData.RoundScoreCoinAmount;
        if (roundScore > 1000000) coins += BackendData.RoundScoreCoinAmount;
        return coins;
    }

    public void CalculateTotalCoins()
    {
        Coins_currentRound = Coins_RoundScore + Coins_TowersCleared + Coins_x10Combo;
        if (CoinData_text != null) CoinData_text.Text = Coins_currentRound.ToString(CultureInfo.InvariantCulture);
        StaticValues.TotalCoins += Coins_currentRound;
        AddCoinsEarnedToUserProfile(Coins_currentRound);
    }

    public void AddCoinsEarnedToUserProfile(int amountOfCoins)
    {
        // A round dealt by the server has its coins paid once the server has replayed it, not on the client's word.
        if (FindObjectOfType<Replay.RoundRecorder>() is { RoundId.Length: > 0 }) return;
        FindObjectOfType<UserData>()?.AddCoinsToUser(amountOfCoins);
    }
}
