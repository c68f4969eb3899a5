using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Shell;

/// <summary>A button that loads a scene by name (the way back from the highscores and tournaments screens).</summary>
public sealed class SceneButton : Behaviour
{
    public string SceneName = SceneNames.MainMenu;

    public override void OnTap()
    {
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        Game.Scenes.Load(SceneName);
    }
}
