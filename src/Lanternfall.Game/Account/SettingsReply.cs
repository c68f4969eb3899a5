/*
 * Builds the handler that UserData passes with its settings call; it copies the reply's numbers
 * into the static BackendData fields. Each number is stored before the next is read, so a reply
 * that fails midway leaves a mix of new and earlier values.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Account;

/// <summary>The "getSettings" reply: the economy numbers in a fixed order; a bad value stops the reading there.</summary>
public static class SettingsReply
{
    public static Action<BackendValue> Read(ILog log) => data =>
    {
        log.Log("data from backend returned result");
        log.Log(data.ToString());
        if (!data.TryInt(EconomyKeys.UndoAmount, out var undo)) return;
        BackendData.UndoPriceAmount = undo;
        if (!data.TryInt(EconomyKeys.FreezeAmount, out var freeze)) return;
        BackendData.FreezePriceAmount = freeze;
        if (!data.TryInt(EconomyKeys.RewardedVideoAmount, out var video)) return;
        BackendData.RewardedVideoAmount = video;
        // If this key fails, for example, the undo, freeze and video amounts are already new while
        // the tower amount and all later ones keep their previous values.
        if (!data.TryInt(EconomyKeys.TowerClearedAmount, out var tower)) return;
        BackendData.TowerClearedCoinAmount = tower;
        if (!data.TryInt(EconomyKeys.RoundCompleteAmount, out var round)) return;
        BackendData.RoundCompleteCoinAmount = round;
        if (!data.TryInt(EconomyKeys.RoundScoreAmount, out var score)) return;
        BackendData.RoundScoreCoinAmount = score;
        if (!data.TryInt(EconomyKeys.UndoIncrement, out var increment)) return;
        BackendData.IncremenAmount = increment;
        // The entry fee sits in a nested map, so it is read last; without that map the seven
        // amounts above still stand.
        if (!data.TryGet(EconomyKeys.HostedGame, out var hosted) || !hosted.IsMap) return;
        if (!hosted.TryInt(EconomyKeys.Fee, out var fee)) return;
        BackendData.HouseGameEntryFee = fee;
        log.Log("data from backend returned result entry fee: " + fee);
    };
}
