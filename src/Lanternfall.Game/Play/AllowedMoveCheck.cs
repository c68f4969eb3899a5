using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>
/// The tap handler of a field card: a card one rank above or below a slot's top (ace and king adjoining) flies there,
/// slot 1 first; anything else is a wrong move. Right after a draw it also shakes the cards that could have been played.
/// </summary>
public sealed class AllowedMoveCheck : Behaviour
{
    public const float FlightStep = 5.0f;
    /// <summary>A card in flight passes over everything on the table.</summary>
    public const int FlightLayer = 40;

    public CardSlots? cardSlots;
    public OpenCardsCheck? openCards;
    public ScoreControl? Score;
    public GameAudio? gameAudio;
    public UndoMove? Undo;
    public int numericalValue;
    public int cardNumber;
    public string colorValue = "";
    public bool repositionCard1;
    public bool repositionCard2;

    /// <summary>On its way to a slot: it moves every step until it lands.</summary>
    public bool InFlight => repositionCard1 || repositionCard2;

    private CardValue? _card;
    private TapArea? _tapArea;
    private AnimateCardRotation? _rotation;

    public override void Start()
    {
        cardSlots = FindObjectOfType<CardSlots>();
        openCards = FindObjectOfType<OpenCardsCheck>();
        Score = FindObjectOfType<ScoreControl>();
        gameAudio = FindObjectOfType<GameAudio>();
        Undo = FindObjectOfType<UndoMove>();
        _card = GetComponent<CardValue>();
        _tapArea = GetComponent<TapArea>();
        _rotation = GetComponent<AnimateCardRotation>();
    }

    /// <summary>Rank n fits a slot top s when they are one apart, ace and king adjoining; an empty slot (0) fits nothing.</summary>
    public static bool Fits(int n, int s) =>
        s >= 1 && (s == n - 1 || s == n + 1 || (n == 1 && s == 13) || (n == 13 && s == 1));

    public override void OnTap()
    {
        if (_card == null || cardSlots == null) return;
        numericalValue = _card.card_NumericalValue;
        cardNumber = _card.cardNumber;
        colorValue = _card.card_ColorValue;
        gameAudio?.PlayCardTouchedSound();
        if (!StaticValues.CurrentRoundComplete && !cardSlots.PlayFieldCardAnimationInProgress) CheckIfValidMove();
    }

    public void CheckIfValidMove()
    {
        if (cardSlots == null) return;
        cardSlots.PlayFieldCardAnimationInProgress = true;
        var n = numericalValue;
        var s1 = cardSlots.cardSlot_1_NumericalValue;
        var s2 = cardSlots.cardSlot_2_NumericalValue;
        bool suitMatch;
        if (s1 >= 1 && (s1 == CardValue.Joker || Fits(n, s1)))
        {
            repositionCard1 = true;
            suitMatch = cardSlots.cardSlot_1_ColorValue == colorValue || cardSlots.cardSlot_1_ColorValue == "any";
        }
        else if (s1 >= 1 && Fits(n, s2))
        {
            repositionCard2 = true;
            suitMatch = cardSlots.cardSlot_2_ColorValue == colorValue;
        }
        else
        {
            Score?.ReduceScoreForWrongMove(Object);
            cardSlots.PlayFieldCardAnimationInProgress = false;
            return;
        }

        cardSlots.moveCounter++;
        if (Undo != null) Undo.UndoComboRestored = false;
        Score?.AddScore(cardSlots.moveCounter, Object);
        if (suitMatch)
        {
            cardSlots.colorCounter++;
            if (cardSlots.colorCounter >= 3)
            {
                Score?.AddColorComboScore(cardSlots.colorCounter, colorValue, Object);
                Services.Log.Log("colorComboDone");
            }
        }
        else
        {
            cardSlots.colorCounter = 0;
        }
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.DrawLayer = FlightLayer;
    }

    public override void Update()
    {
        HighlightValidMove();
        if (repositionCard1) RepositionCard1(Object);
        if (repositionCard2) RepositionCard2(Object);
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        // The highlight of a card that fits the slot just drawn over is a move, not rest; one that fits neither rests,
        // whenever the hint's time ends.
        if (cardSlots != null && cardSlots.newCardFromDeck && _tapArea != null && _tapArea.Enabled && _card != null && Hints()) return 0;
        if (!repositionCard1 && !repositionCard2) return most;
        if (repositionCard1 && repositionCard2) return 0;
        // In flight until the step it lands on, which makes the move.
        var marker = repositionCard1 ? cardSlots?.CardSlot_1 : cardSlots?.CardSlot_2;
        return marker == null ? most : Motion.StepsInFlight(Object, marker.Position, FlightStep, most);
    }

    public override void Rest(int steps, float deltaTime)
    {
        if (repositionCard1 == repositionCard2) return;
        var marker = repositionCard1 ? cardSlots?.CardSlot_1 : cardSlots?.CardSlot_2;
        if (marker != null) Motion.FlyOn(Object, marker.Position, FlightStep, steps);
    }

    public void RepositionCard1(SceneObject card) => Reposition(card, cardSlots?.CardSlot_1, slot: 1);

    public void RepositionCard2(SceneObject card) => Reposition(card, cardSlots?.CardSlot_2, slot: 2);

    private void Reposition(SceneObject card, SceneObject? marker, int slot)
    {
        if (cardSlots == null || marker == null) return;
        if (Motion.Fly(card, marker.Position, FlightStep)) return;
        repositionCard1 = repositionCard2 = false;
        _card?.ChangeSortingOrder();
        if (_card != null) openCards?.RemoveCard(_card.row, _card.position);
        if (slot == 1) cardSlots.AddNewMoveToSlot1(cardNumber);
        else cardSlots.AddNewMoveToSlot2(cardNumber);
        cardSlots.PlayFieldCardAnimationInProgress = false;
        // The undo keeps the played card itself; without one it goes.
        if (Undo != null) Undo.SetDataForCardsInPlayField(card);
        else Scene.Destroy(card);
    }

    public void HighlightValidMove()
    {
        if (cardSlots == null || !cardSlots.newCardFromDeck || _tapArea == null || !_tapArea.Enabled || _card == null) return;
        if (Hints() && _rotation != null) _rotation.rotationActivated = true;
    }

    /// <summary>This card fits a slot's top from before the draw: it could have been played instead.</summary>
    private bool Hints()
    {
        var n = _card!.card_NumericalValue;
        var p1 = cardSlots!.cardSlot_1_previousValue;
        var p2 = cardSlots.cardSlot_2_previousValue;
        return p1 >= 1 && (Fits(n, p1) || (p2 >= 1 && Fits(n, p2)));
    }
}
