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
        StaticValues.RoundNumber = 1;
        StaticValues.CurrentScore = 0;
        StaticValues.CurrentRoundComplete = false;
        FindObjectOfType<AdUnitControl>()?.ShowInterstitialVideo();
        Game.Scenes.Load(SceneNames.MainMenu);
    }
}
