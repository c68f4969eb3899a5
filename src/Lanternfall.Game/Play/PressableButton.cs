using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>A sprite button that shows its pressed look for a tenth of a second after every tap.</summary>
public abstract class PressableButton : Behaviour
{
    public const float PressedTime = 0.1f;
    /// <summary>How much darker the pressed look gets per second (a tenth per sixtieth of a second).</summary>
    public const float DarkenPerSecond = 6f;
    public const float DarkestShade = 0.4f;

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
            Show(OnPressSprite, Shade(PressedTime - pressedDuration));
        }
        else
        {
            pressedDuration = PressedTime;
            isPressed = false;
            Show(DefaultSprite, 1f);
        }
    }

    public override int StepsAtRest(int most, float deltaTime) => isPressed ? 0 : most;

    /// <summary>The shade after a time pressed: it follows the clock, so every frame rate reaches the same look.</summary>
    public static float Shade(float pressedFor) => Math.Clamp(1f - DarkenPerSecond * pressedFor, DarkestShade, 1f);

    private void Show(string? sprite, float shade)
    {
        if (ButtonSprite == null) return;
        ButtonSprite.Sprite = sprite;
        ButtonSprite.Color = new Color(shade, shade, shade, ButtonSprite.Color.A);
    }

    protected GameAudio? FindAudio() => FindObjectOfType<GameAudio>();
}
