using Lanternfall.Game.State;

namespace Lanternfall.Game.Replay;

/// <summary>Everything a round starts from besides its input: with the record it fixes the round's outcome.</summary>
public sealed record RoundStart
{
    public int Round = 1;
    public long Seed;
    /// <summary>The game's score carried in from the rounds before.</summary>
    public int CarriedScore;
    public int StartCoins;
    public int Jokers;
    public bool HostedGame;
    public int UndoPrice = 20;
    public int PriceIncrement = 10;
    public int FreezePrice = 20;
    public int TowerClearedCoins = 5;
    public int RoundCompleteCoins = 5;
    public int RoundScoreCoins;

    /// <summary>The shared game state as it stands when a round's scene is built.</summary>
    public static RoundStart Capture(long seed) => new()
    {
        Round = StaticValues.RoundNumber,
        Seed = seed,
        CarriedScore = StaticValues.CurrentScore,
        StartCoins = StaticValues.TotalCoins,
        Jokers = StaticValues.NumberOfJokerCards,
        HostedGame = StaticValues.HostedGame,
        UndoPrice = BackendData.UndoPriceAmount,
        PriceIncrement = BackendData.IncremenAmount,
        FreezePrice = BackendData.FreezePriceAmount,
        TowerClearedCoins = BackendData.TowerClearedCoinAmount,
        RoundCompleteCoins = BackendData.RoundCompleteCoinAmount,
        RoundScoreCoins = BackendData.RoundScoreCoinAmount,
    };

    /// <summary>Puts the shared game state where this round started.</summary>
    public void Apply()
    {
        StaticValues.RoundNumber = Round;
        StaticValues.CurrentScore = CarriedScore;
        StaticValues.TotalCoins = StartCoins;
        StaticValues.NumberOfJokerCards = Jokers;
        StaticValues.HostedGame = HostedGame;
        StaticValues.CurrentRoundComplete = false;
        BackendData.UndoPriceAmount = UndoPrice;
        BackendData.IncremenAmount = PriceIncrement;
        BackendData.FreezePriceAmount = FreezePrice;
        BackendData.TowerClearedCoinAmount = TowerClearedCoins;
        BackendData.RoundCompleteCoinAmount = RoundCompleteCoins;
        BackendData.RoundScoreCoinAmount = RoundScoreCoins;
    }
}
