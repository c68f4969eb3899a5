using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>The pulsing indicator shown while a table is awaited: one alpha step per frame, between about 0.3 and 1.</summary>
public sealed class AnimateLoadingBar : Behaviour
{
    public SpriteRenderer? LoadingSprite;
    public int upDirection = 1;
    public float spriteAlphaValue = 0.5f;
    public float spriteAlphaValue_increment = 0.025f;

    public override void Awake() => LoadingSprite ??= GetComponent<SpriteRenderer>();

    public override void Update()
    {
        if (upDirection >= 1)
        {
            spriteAlphaValue += spriteAlphaValue_increment;
            if (spriteAlphaValue > 1.0f) upDirection = -1;
        }
        else
        {
            spriteAlphaValue -= spriteAlphaValue_increment;
            if (spriteAlphaValue < 0.3f) upDirection = 1;
        }
        if (LoadingSprite != null) LoadingSprite.Color = Color.White.WithAlpha(spriteAlphaValue);
    }
}
