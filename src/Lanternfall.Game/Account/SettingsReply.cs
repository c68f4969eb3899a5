using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>The "getSettings" reply: the economy numbers in a fixed order; a bad value stops the reading there.</summary>
public static class SettingsReply
{
    public static Action<BackendValue> Read(ILog log) => data =>
    {
        log.Log("data from backend returned result");
        log.Log(data.ToString());
        if (!data.TryInt("undoAmount", out var undo)) return;
        BackendData.UndoPriceAmount = undo;
        if (!data.TryInt("freezeAmount", out var freeze)) return;
        BackendData.FreezePriceAmount = freeze;
        if (!data.TryInt("rewardedVideoAmount", out var video)) return;
        BackendData.RewardedVideoAmount = video;
        if (!data.TryInt("towerClearedAmount", out var tower)) return;
        BackendData.TowerClearedCoinAmount = tower;
        if (!data.TryInt("roundCompleteAmount", out var round)) return;
        BackendData.RoundCompleteCoinAmount = round;
        if (!data.TryInt("roundScoreAmount", out var score)) return;
        BackendData.RoundScoreCoinAmount = score;
        if (!data.TryInt("undoIncrement", out var increment)) return;
        BackendData.IncremenAmount = increment;
        if (!data.TryGet("hostedGame", out var hosted) || !hosted.IsMap) return;
        if (!hosted.TryInt("fee", out var fee)) return;
        BackendData.HouseGameEntryFee = fee;
        log.Log("data from backend returned result entry fee: " + fee);
    };
}
