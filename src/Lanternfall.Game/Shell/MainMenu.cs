using Lanternfall.Engine;
using Lanternfall.Game.Ads;

namespace Lanternfall.Game.Shell;

/// <summary>The main menu's ways into a game and into the tournaments.</summary>
public sealed class MainMenu : Behaviour
{
    public void PlayGame()
    {
        FindObjectOfType<AdUnitControl>()?.ShowInterstitialVideo();
        LaunchGame();
    }

    public void LaunchGame() => Game.Scenes.Load(SceneNames.GameScene);

    public void OpenTournamentsScene() => Game.Scenes.Load(SceneNames.Tournaments);
}
