using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>A sprite button that shows its pressed look for a tenth of a second after every tap.</summary>
public abstract class PressableButton : Behaviour
{
    public const float PressedTime = 0.1f;

    public SpriteRenderer? ButtonSprite;
    public string? DefaultSprite;
    public string? OnPressSprite;
    public bool isPressed;
    public float pressedDuration = PressedTime;

    public override void Start()
    {
        ButtonSprite ??= GetComponent<SpriteRenderer>();
        DefaultSprite ??= ButtonSprite?.Sprite;
        OnPressSprite ??= DefaultSprite;
    }

    public override void Update()
    {
        if (!isPressed) return;
        if (pressedDuration > 0)
        {
            pressedDuration -= Time.DeltaTime;
            Show(OnPressSprite, darken: true);
        }
        else
        {
            pressedDuration = PressedTime;
            isPressed = false;
            Show(DefaultSprite, darken: false);
        }
    }

    /// <summary>Pressed: the pressed picture, a tenth darker every frame; released: the normal picture in white.</summary>
    private void Show(string? sprite, bool darken)
    {
        if (ButtonSprite == null) return;
        ButtonSprite.Sprite = sprite;
        var c = ButtonSprite.Color;
        ButtonSprite.Color = darken ? new Color(c.R - 0.1f, c.G - 0.1f, c.B - 0.1f, c.A) : Color.White;
    }

    protected GameAudio? FindAudio() => FindObjectOfType<GameAudio>();
}
