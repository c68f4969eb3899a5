using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Replay;

/// <summary>A row of the list: a tap watches its round.</summary>
public sealed class MyRoundsRow : Behaviour
{
    public int Index;

    public override void OnTap()
    {
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        FindObjectOfType<MyRoundsList>()?.Watch(Index);
    }
}
