using System.Globalization;

namespace Lanternfall.Engine;

/// <summary>Writes a number into a label only when it changes, so showing it every frame makes no garbage.</summary>
public sealed class NumberText
{
    private int _last;
    private bool _any;
    private readonly string _suffix;

    public NumberText(string suffix = "") => _suffix = suffix;

    /// <summary>Whether showing <paramref name="value"/> would change nothing.</summary>
    public bool Shows(TextLabel? label, int value) => label == null || (_any && value == _last);

    public void Show(TextLabel? label, int value)
    {
        if (label == null || (_any && value == _last)) return;
        _any = true;
        _last = value;
        label.Text = _suffix.Length == 0 ? value.ToString(CultureInfo.InvariantCulture) : value + _suffix;
    }
}
