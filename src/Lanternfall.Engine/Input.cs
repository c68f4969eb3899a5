namespace Lanternfall.Engine;

public enum Key
{
    None, Space, Enter, Escape, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End,
    A, C, F, J, V, X, Z, F11, Count,
}

/// <summary>Keyboard state for the frame: what went down since the last frame, and what is held.</summary>
public sealed class Input
{
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];

    public bool Ctrl;
    public bool Shift;
    public bool Alt;
    /// <summary>Mouse-wheel turn of this frame: positive away from the player (up the list).</summary>
    public float Wheel;

    /// <summary>The text field that takes typing, if any.</summary>
    public TextInput? Focused { get; internal set; }

    /// <summary>Told of every key press, before it takes effect.</summary>
    public Action<Key>? Pressed;

    public void Press(Key key)
    {
        Pressed?.Invoke(key);
        _pressed[(int)key] = true;
        _held[(int)key] = true;
        if (Focused != null && Focused.IsLive) Focused.HandleKey(key, Ctrl);
    }

    public void Release(Key key) => _held[(int)key] = false;

    /// <summary>Forgets the presses since the last step: a watched round takes its keys from its record, not the player.</summary>
    public void DropPresses() => Array.Clear(_pressed);

    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>Whether any key went down since the last step.</summary>
    public bool AnyPressed => Array.IndexOf(_pressed, true) >= 0;

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>Keys typed into a focused field are not also commands.</summary>
    public bool WasCommand(Key key) => _pressed[(int)key] && (Focused == null || !Focused.IsLive);

    public void Type(char c)
    {
        if (Focused != null && Focused.IsLive) Focused.TypeChar(c);
    }

    public void Paste(string text)
    {
        if (Focused != null && Focused.IsLive) Focused.Paste(text);
    }

    public void Focus(TextInput? input)
    {
        if (Focused == input) return;
        if (Focused != null) Focused.Focused = false;
        Focused = input;
        if (input != null) input.Focused = true;
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Wheel = 0;
        if (Focused != null && (Focused.Object.IsDestroyed || !Focused.IsLive)) Focus(null);
    }
}
