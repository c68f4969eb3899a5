using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Opens or closes the how-to-play panel and the blocker behind it.</summary>
public sealed class OpenOrCloseHowToPlay : Behaviour
{
    public SceneObject? HowToPlay_Panel;
    public SceneObject? Collider;
    public bool open;

    public override void OnTap()
    {
        HowToPlay_Panel?.SetActive(open);
        Collider?.SetActive(open);
    }
}
