using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Daily;

/// <summary>Plays the day's deal (or practises it, once played): the server deals, then the round's scene loads.</summary>
public sealed class DailyDealButton : Behaviour
{
    public override void OnTap()
    {
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        DailyDealPlay.For(this).Begin();
    }
}
