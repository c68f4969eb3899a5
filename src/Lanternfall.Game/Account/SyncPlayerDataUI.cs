using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>The player bar of the menu: name, coin balance, best score and picture, and whether the backend answers.</summary>
public sealed class SyncPlayerDataUI : Behaviour
{
    public TextLabel? DisplayName;
    public TextLabel? Coins;
    public TextLabel? HighestScore;
    /// <summary>The default picture; empty lets the chosen avatar under the photo show.</summary>
    public string Avatar = "";
    /// <summary>Says "offline" while the backend cannot be reached.</summary>
    public TextLabel? OfflineText;
    /// <summary>Invites a player who is not signed in to tap the bar.</summary>
    public TextLabel? SignInHint;

    private readonly NumberText _coins = new();
    private string _best = "";

    public override void Update()
    {
        SyncPersonalHighscore();
        SyncTotalCoins();
        SyncDisplayName();
        var offline = UserData.instance is { Offline: true };
        OfflineText?.Object.SetActive(offline);
        SignInHint?.Object.SetActive(!offline && !StaticValues.UserSignedIn && UserData.instance != null);
    }

    public void SyncTotalCoins() => _coins.Show(Coins, StaticValues.TotalCoins);

    public void SyncPersonalHighscore()
    {
        if (HighestScore == null || ReferenceEquals(_best, StaticValues.PersonalHighscore)) return;
        _best = StaticValues.PersonalHighscore;
        HighestScore.Text = "Best " + _best;
    }

    public void SyncDisplayName()
    {
        if (DisplayName != null && !ReferenceEquals(DisplayName.Text, StaticValues.DisplayName)) DisplayName.Text = StaticValues.DisplayName;
    }

    public void SyncPlayerSprite(string avatarURL)
    {
        var loader = FindObjectOfType<LoadImageFromUrl>();
        if (loader == null) return;
        loader.url = avatarURL;
        loader.DefaultSprite = Avatar;
        loader.GetImageFromURL();
    }
}
