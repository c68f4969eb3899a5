using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Replay;

/// <summary>The watch's two buttons: the speed (1× or 2×) and the way out.</summary>
public sealed class WatchButton : Behaviour
{
    public bool ChangesSpeed;

    public override void OnTap()
    {
        var watch = FindObjectOfType<RoundWatch>();
        if (watch == null) return;
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        if (ChangesSpeed) watch.ToggleSpeed();
        else watch.Leave();
    }
}
