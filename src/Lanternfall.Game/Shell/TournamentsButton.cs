using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Shell;

/// <summary>The main menu's way into the tournaments scene.</summary>
public sealed class TournamentsButton : Behaviour
{
    public override void OnTap()
    {
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        FindObjectOfType<MainMenu>()?.OpenTournamentsScene();
    }
}
