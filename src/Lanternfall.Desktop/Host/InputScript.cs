using System.Globalization;
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Scripted input for screenshots and demos: "FRAME:key:NAME" presses a key, "FRAME:tap:X,Y" taps a world point, "FRAME:type:TEXT" types into the focused field,
/// "FRAME:autoplay:on" lets the computer play from then on (as --autoplay, but reached as a player reaches the game); steps are separated by ";".
/// </summary>
public sealed class InputScript
{
    private readonly List<(int Frame, Action<GameRuntime> Do)> _steps = new();

    /// <summary>No scripted input.</summary>
    public static readonly InputScript None = new();

    /// <summary>The frame of the last step; -1 for none.</summary>
    public int LastFrame => _steps.Count == 0 ? -1 : _steps.Max(s => s.Frame);

    public static InputScript Parse(string? script, out string? error)
    {
        error = null;
        var result = new InputScript();
        if (string.IsNullOrWhiteSpace(script)) return result;
        foreach (var step in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(':');
            if (parts.Length != 3 || !int.TryParse(parts[0], out var frame))
            {
                error = $"Input step '{step}' is not FRAME:key:NAME or FRAME:tap:X,Y";
                return result;
            }
            if (parts[1] == "key" && Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key))
            {
                result._steps.Add((frame, g => g.Input.Press(key)));
            }
            else if (parts[1] == "type")
            {
                // Typed into the focused field, as the keyboard would.
                var text = parts[2];
                result._steps.Add((frame, g => g.Input.Paste(text)));
            }
            else if (parts[1] == "autoplay" && parts[2] == "on")
            {
                result._steps.Add((frame, DemoPlayer.Start));
            }
            else if (parts[1] == "tap" && TryPoint(parts[2], out var point))
            {
                result._steps.Add((frame, g => g.TapAt(point)));
            }
            else
            {
                error = $"Input step '{step}' names no known key or point";
                return result;
            }
        }
        return result;
    }

    public void Run(int frame, GameRuntime game)
    {
        foreach (var (at, act) in _steps)
        {
            if (at == frame) act(game);
        }
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split(',');
        if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        point = new Vector2(x, y);
        return true;
    }
}
