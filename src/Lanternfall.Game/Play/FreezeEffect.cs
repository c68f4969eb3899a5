namespace Lanternfall.Game.Play;

/// <summary>The freeze button: buys five seconds of stillness for the current price.</summary>
public sealed class FreezeEffect : PressableButton
{
    public TimeControl? timeControl;

    public override void Start()
    {
        base.Start();
        timeControl = FindObjectOfType<TimeControl>();
    }

    public override void OnTap()
    {
        timeControl?.ActivateFreezeEffect();
        isPressed = true;
        FindAudio()?.PlayButtonPressSound();
    }
}
