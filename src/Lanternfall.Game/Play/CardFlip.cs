using Lanternfall.Engine;
using Lanternfall.Game.Board;

namespace Lanternfall.Game.Play;

/// <summary>
/// Turns a card over on screen when it opens or closes: it folds about its vertical axis, shows its new side at the
/// half-way point and unfolds. Only the look is delayed; the card takes taps as soon as it is open.
/// </summary>
[DrawingOnly]
public sealed class CardFlip : Behaviour
{
    public float Duration = 0.18f;

    private CardValue? _card;
    private SpriteRenderer? _renderer;
    private bool _shownOpen;
    private string? _oldSide;
    private float _elapsed = -1f;

    public override void Start()
    {
        _card = GetComponent<CardValue>();
        _renderer = GetComponent<SpriteRenderer>();
        _shownOpen = _card?.CardIsOpen ?? false;
    }

    public override void Update()
    {
        if (_card == null || _renderer == null) return;
        if (_card.CardIsOpen != _shownOpen)
        {
            _shownOpen = _card.CardIsOpen;
            // The picture has already changed; the old side stays up until the card is edge-on.
            _oldSide = _elapsed < 0 ? PreviousSide() : _oldSide;
            _elapsed = 0f;
        }
        if (_elapsed < 0) return;
        _elapsed += Time.DeltaTime;
        var t = Math.Min(1f, _elapsed / Duration);
        var firstHalf = t < 0.5f;
        _renderer.Sprite = firstHalf ? _oldSide : _card.card_Sprite;
        var r = Object.LocalRotation;
        Object.LocalRotation = r with { Y = t >= 1f ? 0f : 180f * t <= 90f ? 180f * t : 180f - 180f * t };
        if (t >= 1f) _elapsed = -1f;
    }

    public override int StepsAtRest(int most, float deltaTime) =>
        _card == null || _renderer == null || (_card.CardIsOpen == _shownOpen && _elapsed < 0) ? most : 0;

    private string? PreviousSide()
    {
        var sprites = _card?.Sprites;
        if (_card == null || sprites == null) return _renderer?.Sprite;
        // The side it showed before: its back when it has just opened, its face when it has just closed.
        if (_shownOpen) return sprites.cards_currentSkin[0];
        return _card.cardNumber == CardValue.Joker ? sprites.JokerCard_sprite : sprites.cards_currentSkin[Math.Clamp(_card.cardNumber, 0, 52)];
    }
}
