namespace Lanternfall.Protocol;

/// <summary>
/// The economy's values by their backend key: the key of the "getSettings" reply, of the server's "Economy"
/// settings section and of the admin command set-economy.
/// </summary>
public static class EconomyKeys
{
    public const string UndoAmount = "undoAmount";
    public const string FreezeAmount = "freezeAmount";
    public const string RewardedVideoAmount = "rewardedVideoAmount";
    public const string TowerClearedAmount = "towerClearedAmount";
    public const string RoundCompleteAmount = "roundCompleteAmount";
    public const string RoundScoreAmount = "roundScoreAmount";
    public const string UndoIncrement = "undoIncrement";
    /// <summary>Stored and set under this key; the "getSettings" reply carries it as <see cref="Fee"/> inside <see cref="HostedGame"/>.</summary>
    public const string HostedGameFee = "hostedGameFee";

    /// <summary>The "getSettings" reply's dictionary for friend-hosted games.</summary>
    public const string HostedGame = "hostedGame";
    /// <summary>The entry fee inside <see cref="HostedGame"/>.</summary>
    public const string Fee = "fee";
}
