/*
 * A tap records the kind of game, then leaves the interstitial and the scene load to MainMenu.
 */
using Lanternfall.Game.Play;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Shell;

/// <summary>Starts a game, ordinary or hosted, from the main menu.</summary>
public sealed class PlayButton : PressableButton
{
    public MainMenu? Menu;
    public bool isHostedGame;

    public override void Start()
    {
        base.Start();
        Menu = FindObjectOfType<MainMenu>();
    }

    public override void OnTap()
    {
        // Set before PlayGame, which requests the game scene.
        StaticValues.HostedGame = isHostedGame;
        Menu?.PlayGame();
        isPressed = true;
        FindAudio()?.PlayButtonPressSound();
    }
}
