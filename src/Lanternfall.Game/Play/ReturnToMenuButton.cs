using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>Leaves to the main menu, abandoning the game in progress, or quits the program.</summary>
public sealed class ReturnToMenuButton : Behaviour
{
    public bool ExitGame;

    public override void OnTap()
    {
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        if (ExitGame)
        {
            Services.Device.Quit();
            return;
        }
        // After round 10 the home icon ends the game as the panel's "Main Menu" does, the local balance included.
        if (StaticValues.RoundNumber == 10 && StaticValues.CurrentRoundComplete) StaticValues.TotalCoins = 0;
        StaticValues.RoundNumber = 1;
        StaticValues.CurrentScore = 0;
        StaticValues.CurrentRoundComplete = false;
        FindObjectOfType<AdUnitControl>()?.ShowInterstitialVideo();
        Game.Scenes.Load(SceneNames.MainMenu);
    }
}
