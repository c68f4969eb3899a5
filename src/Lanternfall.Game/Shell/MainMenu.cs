using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Shell;

/// <summary>The main menu's ways into a game and into the tournaments.</summary>
public sealed class MainMenu : Behaviour
{
    public override void Start()
    {
        // However the menu was reached, the game it left is over: Play starts round 1 afresh.
        StaticValues.RoundNumber = 1;
        StaticValues.CurrentScore = 0;
        StaticValues.CurrentRoundComplete = false;
    }

    public void PlayGame()
    {
        FindObjectOfType<AdUnitControl>()?.ShowInterstitialVideo();
        LaunchGame();
    }

    public void LaunchGame() => Game.Scenes.Load(SceneNames.GameScene);

    public void OpenTournamentsScene() => Game.Scenes.Load(SceneNames.Tournaments);
}
