/*
 * Passes a tap to the scene's UndoMove, which decides itself whether coins and the last move allow
 * an undo; the pressed flag and the sound follow even when nothing is undone.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The undo button with its price; hidden in friend-hosted games.</summary>
public sealed class UndoButton : PressableButton
{
    public SceneObject? UndoGroup;
    public UndoMove? Undo;

    public override void Start()
    {
        base.Start();
        Undo = FindObjectOfType<UndoMove>();
        if (StaticValues.HostedGame) UndoGroup?.SetActive(false);
    }

    public override void OnTap()
    {
        Undo?.UndoLastMove();
        isPressed = true;
        FindAudio()?.PlayButtonPressSound();
    }
}
