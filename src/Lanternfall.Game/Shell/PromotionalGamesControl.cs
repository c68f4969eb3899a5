/*
 * One class plays several roles, chosen by its flags: the isControl instance counts scene starts
 * and opens the panel, while the others act as close or link buttons. Start gives every instance
 * its links, and OnTap uses them.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>The featured-games panel: opens by itself on the first three starts of its scene; its buttons close it or open a game.</summary>
public sealed class PromotionalGamesControl : Behaviour
{
    public const string Key = SettingsKeys.GamesPromotion;

    public SceneObject? GamesPanel;
    public int panelShown;
    public bool isControl;
    public bool isClose;
    public bool isFirstGame;
    public bool isSecondGame;
    public string FirstGame_android = GameLinks.Featherglen_android;
    public string FirstGame_ios = GameLinks.Featherglen_ios;
    public string SecondGame_android = GameLinks.Quorvane_android;
    public string SecondGame_ios = GameLinks.Quorvane_ios;
    public string FirstGameLink = "";
    public string SecondGameLink = "";

    public override void Start()
    {
        FirstGameLink = FirstGame_android;
        SecondGameLink = SecondGame_android;
        // The buttons stop here with their links set; going on would advance the stored count once
        // per button.
        if (!isControl) return;
        panelShown = Services.Settings.GetInt(Key, 0);
        // Stored 0, 1 and 2 open the panel and become 1, 2 and 3; from 3 on it stays closed and
        // nothing is written.
        if (panelShown is 0 or 1 or 2)
        {
            panelShown++;
            Services.Settings.SetInt(Key, panelShown);
            GamesPanel?.SetActive(true);
        }
    }

    public override void OnTap()
    {
        if (isClose) GamesPanel?.SetActive(false);
        else if (isFirstGame) Services.Device.OpenUrl(FirstGameLink);
        else if (isSecondGame) Services.Device.OpenUrl(SecondGameLink);
    }
}
