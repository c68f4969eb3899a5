/*
 * Draws the lock sprite while the round is complete and the card's tap area is still enabled, and
 * no sprite otherwise. Update writes the sprite; StepsAtRest compares it with the same condition.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The locked look of a card that was still open when the round ended.</summary>
[DrawingOnly]
public sealed class LockCards : Behaviour
{
    public string LockSprite = "ui/icon_lock";

    private SpriteRenderer? _renderer;
    private TapArea? _cardArea;

    public override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _cardArea = Object.GetComponentInParent<TapArea>();
    }

    public override void Update()
    {
        if (_renderer == null) return;
        var locked = StaticValues.CurrentRoundComplete && _cardArea != null && _cardArea.Enabled;
        _renderer.Sprite = locked ? LockSprite : null;
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        if (_renderer == null) return most;
        // Must stay the same test as in Update, or a needed sprite change could be passed over as
        // rest.
        var locked = StaticValues.CurrentRoundComplete && _cardArea != null && _cardArea.Enabled;
        return _renderer.Sprite == (locked ? LockSprite : null) ? most : 0;
    }
}
