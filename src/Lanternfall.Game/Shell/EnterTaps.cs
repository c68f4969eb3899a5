using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Enter taps the screen's main button, so a menu can be left without the mouse.</summary>
public sealed class EnterTaps : Behaviour
{
    public SceneObject? Target;

    public override void Update()
    {
        if (Game.Input.WasCommand(Key.Enter) && !Game.Input.Alt) Game.Tap(Target);
    }
}
