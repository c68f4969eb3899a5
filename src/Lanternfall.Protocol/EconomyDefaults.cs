namespace Lanternfall.Protocol;

/// <summary>
/// The economy's values before the backend says otherwise: the game starts with them, and the server answers
/// with them until the studio sets its own.
/// </summary>
public static class EconomyDefaults
{
    public const int UndoAmount = 20;
    public const int FreezeAmount = 20;
    public const int RewardedVideoAmount = 100;
    public const int TowerClearedAmount = 5;
    public const int RoundCompleteAmount = 5;
    public const int RoundScoreAmount = 0;
    public const int UndoIncrement = 10;
    public const int HostedGameFee = 100;

    /// <summary>Every value by its backend key.</summary>
    public static readonly IReadOnlyDictionary<string, int> ByKey = new Dictionary<string, int>
    {
        [EconomyKeys.UndoAmount] = UndoAmount,
        [EconomyKeys.FreezeAmount] = FreezeAmount,
        [EconomyKeys.RewardedVideoAmount] = RewardedVideoAmount,
        [EconomyKeys.TowerClearedAmount] = TowerClearedAmount,
        [EconomyKeys.RoundCompleteAmount] = RoundCompleteAmount,
        [EconomyKeys.RoundScoreAmount] = RoundScoreAmount,
        [EconomyKeys.UndoIncrement] = UndoIncrement,
        [EconomyKeys.HostedGameFee] = HostedGameFee,
    };
}
