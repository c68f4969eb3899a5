using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Replay;

/// <summary>The list's page buttons: older rounds (+1) or newer ones (−1).</summary>
public sealed class MyRoundsPage : Behaviour
{
    public int By = 1;

    public override void OnTap()
    {
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        FindObjectOfType<MyRoundsList>()?.TurnPage(By);
    }
}
