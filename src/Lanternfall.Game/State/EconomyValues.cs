/*
 * Holds one context's prices and rewards as plain mutable fields, which BackendData reads and
 * writes through GameState.Current. Construction and Reset both load EconomyDefaults, so a new
 * context never starts with zero prices by omission.
 */
using Lanternfall.Protocol;

namespace Lanternfall.Game.State;

/// <summary>One context's <see cref="BackendData"/>: the fields behind its names, each documented there.</summary>
public sealed class EconomyValues
{
    /// <summary>
    /// GameState.CopyFrom finds these by reflection over public instance fields; a value kept in a
    /// property or private field would be missed by copies.
    /// </summary>
    public int UndoPriceAmount;
    public int IncremenAmount;
    public int FreezePriceAmount;
    public int RewardedVideoAmount;
    public int TowerClearedCoinAmount;
    public int RoundCompleteCoinAmount;
    public int RoundScoreCoinAmount;
    public int HouseGameEntryFee;

    public EconomyValues() => Reset();

    public void Reset()
    {
        UndoPriceAmount = EconomyDefaults.UndoAmount;
        IncremenAmount = EconomyDefaults.UndoIncrement;
        FreezePriceAmount = EconomyDefaults.FreezeAmount;
        RewardedVideoAmount = EconomyDefaults.RewardedVideoAmount;
        TowerClearedCoinAmount = EconomyDefaults.TowerClearedAmount;
        RoundCompleteCoinAmount = EconomyDefaults.RoundCompleteAmount;
        RoundScoreCoinAmount = EconomyDefaults.RoundScoreAmount;
        HouseGameEntryFee = EconomyDefaults.HostedGameFee;
    }
}
