using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Shell;

/// <summary>Shows or hides an object (a small question panel) when tapped.</summary>
public sealed class ShowOnTap : Behaviour
{
    public SceneObject? Target;
    public bool Show = true;

    public override void OnTap()
    {
        Target?.SetActive(Show);
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
    }
}
