namespace Lanternfall.Game;

/// <summary>
/// The keys the game keeps in the player's settings store. A key is the name on disk: renaming one loses what
/// players have stored under it.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The card design, 0 to 2.</summary>
    public const string SkinId = "SkinId";
    /// <summary>The table background, 0 or 1.</summary>
    public const string BackgroundSkinId = "BackgroundSkinId";
    /// <summary>The player's avatar picture.</summary>
    public const string AvatarId = "AvatarId";
    /// <summary>1 once the rating panel has been answered.</summary>
    public const string GameRated = "GameRated";
    /// <summary>How often the promotion of the studio's other games has been shown.</summary>
    public const string GamesPromotion = "GamesPromotion";
    /// <summary>The consent answer: <see cref="ConsentAccepted"/> once given.</summary>
    public const string Consent = "GDPR_Confirmed";
    /// <summary>The value of <see cref="Consent"/> once the player has accepted.</summary>
    public const string ConsentAccepted = "GDPR accepted";
    /// <summary>The player's notifications choice, "On" or "Off".</summary>
    public const string Notifications = "Notifications";
    /// <summary>1 once the notifications question has been answered.</summary>
    public const string NotificationsFirstTime = "Notifications_firstTime";
    /// <summary>1 once the hosted-games explanation has been shown.</summary>
    public const string FirstTimeHouseGame = "FirstTimeHouseGame";
}
