using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// An editable one-line text field. A tap focuses it; typed characters, backspace and paste edit it.
/// With <see cref="PasswordMask"/> set, the label shows the mask instead of the text.
/// </summary>
public sealed class TextInput : Behaviour
{
    private readonly StringBuilder _text = new();
    private bool _caretShown;
    private bool _dirty = true;
    private float _caretClock;

    public int MaxLength = 128;
    public char? PasswordMask;
    public string Placeholder = "";
    /// <summary>The label that shows the field; found on the object when not set.</summary>
    public TextLabel? Label;
    public Color TextColor = Color.Black;
    public Color PlaceholderColor = new(0.45f, 0.45f, 0.5f);

    public bool Focused { get; internal set; }

    public string Text
    {
        get => _text.ToString();
        set
        {
            _text.Clear();
            Append(value);
        }
    }

    public int Length => _text.Length;

    public override void Start()
    {
        Label ??= GetComponent<TextLabel>();
        _dirty = true;
    }

    public override void OnTap() => Game.Input.Focus(this);

    public void TypeChar(char c)
    {
        if (char.IsControl(c)) return;
        if (_text.Length >= MaxLength) return;
        _text.Append(c);
        _dirty = true;
    }

    public void Paste(string text) => Append(text);

    public void Backspace()
    {
        if (_text.Length == 0) return;
        _text.Length--;
        _dirty = true;
    }

    internal void HandleKey(Key key, bool ctrl)
    {
        if (key == Key.Backspace) Backspace();
        else if (key == Key.X && ctrl) Text = "";
    }

    private void Append(string text)
    {
        foreach (var c in text)
        {
            // A pasted line break ends the paste: these fields hold one line.
            if (c == '\n' || c == '\r') break;
            if (char.IsControl(c)) continue;
            if (_text.Length >= MaxLength) break;
            _text.Append(c);
        }
        _dirty = true;
    }

    public override void Update()
    {
        if (Label == null) return;
        _caretClock += Time.UnscaledDeltaTime;
        var caretOn = Focused && (_caretClock % 1f) < 0.5f;
        if (_dirty || caretOn != _caretShown)
        {
            _dirty = false;
            var body = _text.Length == 0 && !Focused ? Placeholder
                : PasswordMask is char m ? new string(m, _text.Length) : _text.ToString();
            _caretShown = caretOn;
            Label.Text = caretOn ? body + "|" : body;
            Label.Color = _text.Length == 0 && !Focused ? PlaceholderColor : TextColor;
        }
    }
}
