/*
 * CheckIfGameRated either goes straight on to the result panel or shows the question. Both answers
 * then hide the question and open the result panel through EndOfRoundControl, so the round's end
 * continues whichever is chosen.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Shell;

/// <summary>Once per installation, after round 2, asks the player to rate the game before the result panel.</summary>
public sealed class RateGamePanel : Behaviour, IRatingPrompt
{
    public string GameURL = "";
    public string AndroidURL = GameLinks.StorePage;
    public string IosURL = GameLinks.StorePageIos;
    public SceneObject? RateGame_panel;
    public int gameRated;

    public bool IsOpen => RateGame_panel is { ActiveSelf: true };

    public void CheckIfGameRated()
    {
        // RateTheGame opens this address, so the check has to run before it.
        GameURL = AndroidURL;
        gameRated = Services.Settings.GetInt(SettingsKeys.GameRated, 0);
        if (gameRated != 0)
        {
            OpenResultPanel();
            return;
        }
        RateGame_panel?.SetActive(true);
        // Stored when the question is shown, not when it is answered: closing it also counts, and
        // the next check skips it.
        Services.Settings.SetInt(SettingsKeys.GameRated, 1);
    }

    public void RateTheGame()
    {
        RateGame_panel?.SetActive(false);
        Services.Device.OpenUrl(GameURL);
        OpenResultPanel();
    }

    public void ClosePanel()
    {
        RateGame_panel?.SetActive(false);
        OpenResultPanel();
    }

    private void OpenResultPanel() => FindObjectOfType<EndOfRoundControl>()?.OpenUIPanel();
}
