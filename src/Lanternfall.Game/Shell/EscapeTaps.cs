using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Esc taps the screen's way back.</summary>
public sealed class EscapeTaps : Behaviour
{
    public SceneObject? Target;

    public override void Update()
    {
        if (Game.Input.WasCommand(Key.Escape)) Game.Tap(Target);
    }
}
