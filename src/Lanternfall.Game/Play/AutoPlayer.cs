using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>
/// A simple player for demos, benchmarks and the tuning simulator: plays a fitting open card when there is one,
/// else draws, else plays a held joker; buys a freeze when under ten seconds remain and it can pay.
/// It taps objects exactly as a player would, between the steps of the rules.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Frames to wait between actions (0 acts on every frame it can).</summary>
    public int ThinkFrames;
    public bool BuysFreezes = true;
    public int Freezes { get; private set; }

    private readonly List<CardValue> _cards = new(64);
    private readonly List<JokerCardControl> _jokers = new(4);
    private CardSlots? _slots;
    private DeckOfCards? _deck;
    private TimeControl? _clock;
    private SceneObject? _stock;
    private SceneObject? _freeze;
    private int _wait;

    public override void Start()
    {
        _slots = FindObjectOfType<CardSlots>();
        _deck = FindObjectOfType<DeckOfCards>();
        _clock = FindObjectOfType<TimeControl>();
        _stock = FindObjectOfType<DealNewDeckCard>()?.Object;
        _freeze = FindObjectOfType<FreezeEffect>()?.Object;
        // Between steps, where a person's taps land: so the round's recorder writes them down like anyone's.
        Game.BeforeStep += Act;
    }

    public override void OnDestroy() => Game.BeforeStep -= Act;

    private void Act()
    {
        if (!IsLive || _slots == null || !_slots.spawnComplete || StaticValues.CurrentRoundComplete) return;
        if (_slots.PlayFieldCardAnimationInProgress || _slots.CardAnimationInProgress) return;
        if (_wait-- > 0) return;
        _wait = ThinkFrames;

        if (BuysFreezes && _clock != null && !_clock.freezeActive && _clock.currentRoundTime < 10f
            && StaticValues.TotalCoins >= _clock.FreezeCoinPrice && Game.Tap(_freeze))
        {
            Freezes++;
            return;
        }
        var card = FittingCard();
        if (card != null)
        {
            Game.Tap(card.Object);
            return;
        }
        if (_deck != null && !_deck.DeckIsEmpty)
        {
            Game.Tap(_stock);
            return;
        }
        _jokers.Clear();
        Scene.FindObjectsOfType(_jokers);
        if (_jokers.Count > 0) Game.Tap(_jokers[0].Object);
    }

    private CardValue? FittingCard()
    {
        _cards.Clear();
        Scene.FindObjectsOfType(_cards);
        var s1 = _slots!.cardSlot_1_NumericalValue;
        var s2 = _slots.cardSlot_2_NumericalValue;
        foreach (var c in _cards)
        {
            if (c.row == 0 || !c.CardIsOpen || c.detectionCollider is not { Enabled: true }) continue;
            var n = c.card_NumericalValue;
            if ((s1 >= 1 && (s1 == CardValue.Joker || AllowedMoveCheck.Fits(n, s1))) || (s1 >= 1 && AllowedMoveCheck.Fits(n, s2))) return c;
        }
        return null;
    }
}
