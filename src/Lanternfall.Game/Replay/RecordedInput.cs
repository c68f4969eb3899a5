using Lanternfall.Engine;

namespace Lanternfall.Game.Replay;

/// <summary>
/// One input of a round: before step <see cref="Step"/> (steps the round had run), a tap on a field place (1–28),
/// the stock, the undo or freeze button, a held joker or another named button; or a key press; or a change of the
/// held modifier keys.
/// </summary>
public readonly record struct RecordedInput(int Step, byte Code, int Value = 0, string? Name = null)
{
    public const byte LastPlace = 28;
    public const byte Stock = 29;
    public const byte Undo = 30;
    public const byte Freeze = 31;
    public const byte Joker = 32;
    public const byte Named = 33;
    public const byte Modifiers = 34;
    /// <summary>Key presses are this plus the key's number.</summary>
    public const byte KeyBase = 64;

    public const int CtrlBit = 1, ShiftBit = 2, AltBit = 4;

    public bool IsPlace => Code is >= 1 and <= LastPlace;
    public bool IsKey => Code >= KeyBase && Code - KeyBase < (int)Key.Count;
    public Key Key => IsKey ? (Key)(Code - KeyBase) : Key.None;

    public static RecordedInput Place(int step, int place) => new(step, (byte)place);
    public static RecordedInput Press(int step, Key key) => new(step, (byte)(KeyBase + (int)key));
    public static RecordedInput Held(int step, int bits) => new(step, Modifiers, bits);
    public static RecordedInput Button(int step, string name) => new(step, Named, 0, name);

    public override string ToString() => Code switch
    {
        >= 1 and <= LastPlace => $"place {Code}",
        Stock => "the stock",
        Undo => "the undo button",
        Freeze => "the freeze button",
        Joker => "a joker",
        Named => $"\"{Name}\"",
        Modifiers => "modifier keys",
        _ when IsKey => $"key {Key}",
        _ => $"input {Code}",
    };
}
