/*
 * Polls Raylib's input state on each Read and passes it to the game as calls on GameRuntime and
 * its Input. Read first works out SawInput from the raw state, then handles the pointer, then the
 * keys. One flag, _touching, carries over between reads, so a touch can be told apart as starting,
 * moving or ending. Pointer positions go through World first, so the game receives world points
 * and not window pixels.
 */
using System.Numerics;
using Lanternfall.Engine;

using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>Turns the mouse, touches and the keyboard into the engine's taps, drags and key presses.</summary>
public sealed class InputReader
{
    /// <summary>
    /// Only keys listed here reach the game as presses and releases; both Enter keys become one
    /// engine key. Modifiers are read separately in ReadKeys.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.F, Key.F), (KeyboardKey.J, Key.J),
        (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z), (KeyboardKey.F11, Key.F11),
    ];

    private bool _touching;

    /// <summary>Whether the last read found a press, release, key, character or wheel turn: the frame after it is drawn.</summary>
    public bool SawInput { get; private set; }

    public void Read(GameRuntime game)
    {
        // GetKeyPressed takes a key off Raylib's queue, which costs ReadKeys nothing because it
        // asks for each key's state instead. A held button or resting finger counts too, so
        // SawInput stays true throughout a drag.
        SawInput = Raylib.GetKeyPressed() != 0 || Raylib.GetMouseWheelMove() != 0 || Raylib.GetTouchPointCount() > 0
            || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)
            || Raylib.IsMouseButtonDown(MouseButton.Left) || IsAnyKeyReleased();
        ReadPointer(game);
        ReadKeys(game);
    }

    private static bool IsAnyKeyReleased()
    {
        foreach (var (raylib, _) in Keys)
        {
            if (Raylib.IsKeyReleased(raylib) || Raylib.IsKeyPressedRepeat(raylib)) return true;
        }
        return false;
    }

    private void ReadPointer(GameRuntime game)
    {
        // A touch screen reports touches; Raylib also mirrors the first touch as the mouse, so prefer touches when present.
        var touches = Raylib.GetTouchPointCount();
        // After the last finger lifts the count is 0 but _touching is still true, so this branch
        // runs once more to send the release, and returns before the mouse code can send a second
        // one.
        if (touches > 0 || _touching)
        {
            if (touches > 0)
            {
                var p = World(game, Raylib.GetTouchPosition(0));
                if (!_touching)
                {
                    game.PressAt(p);
                    game.TapAt(p);
                }
                else
                {
                    game.DragTo(p);
                }
                _touching = true;
                return;
            }
            _touching = false;
            game.ReleaseAt(World(game, Raylib.GetMousePosition()));
            return;
        }
        var mouse = World(game, Raylib.GetMousePosition());
        // Pressed must be tested before Down: the button is also down on the read that presses it,
        // and would start as a drag.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            game.PressAt(mouse);
            game.TapAt(mouse);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            game.DragTo(mouse);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            game.ReleaseAt(mouse);
        }
    }

    private static void ReadKeys(GameRuntime game)
    {
        var input = game.Input;
        input.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        input.Alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        input.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (raylib, engine) in Keys)
        {
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib)) input.Press(engine);
            else if (Raylib.IsKeyReleased(raylib)) input.Release(engine);
        }
        // Empties the character queue until it gives 0. With Ctrl held, characters are taken off
        // but dropped, so Ctrl+V pastes without also typing a letter.
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (!input.Ctrl) input.Type((char)c);
        }
        if (input.Ctrl && Raylib.IsKeyPressed(KeyboardKey.V) && input.Focused != null)
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) input.Paste(clip);
        }
    }

    private static Vector2 World(GameRuntime game, Vector2 pixel) => game.Camera.ScreenToWorld(pixel, game.Screen);
}
