using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>A tap on the stock draws: a card back flies to slot 1 and the slots take the next card on arrival.</summary>
public sealed class DealNewDeckCard : Behaviour
{
    public const int FlightLayer = 35;
    public const float FlightStep = 1.0f;

    public CardSlots? cardSlots;
    public DeckOfCards? Deck;
    public GameAudio? gameAudio;
    public SceneObject? MovingDeckCard;
    public bool repositionCard;

    public override void Start()
    {
        cardSlots = FindObjectOfType<CardSlots>();
        Deck = FindObjectOfType<DeckOfCards>();
        gameAudio = FindObjectOfType<GameAudio>();
    }

    public override void OnTap()
    {
        if (cardSlots == null || Deck == null) return;
        if (!cardSlots.spawnComplete || cardSlots.CardAnimationInProgress) return;
        // The tap area outlives the stock's backs, so an empty stock has to be refused here.
        if (Deck.DeckIsEmpty) return;
        gameAudio?.PlayCardTouchedSound();
        InstantiateDeckCardOnCurrentPosition();
    }

    public override void Update()
    {
        if (repositionCard) StartRepositioningDeckCard();
    }

    // In flight until the step it lands on, which hands the slots their card.
    public override int StepsAtRest(int most, float deltaTime) =>
        !repositionCard || cardSlots?.CardSlot_1 == null || MovingDeckCard == null ? most
            : Motion.StepsInFlight(MovingDeckCard, cardSlots.CardSlot_1.Position, FlightStep, most);

    public override void Rest(int steps, float deltaTime)
    {
        if (repositionCard && cardSlots?.CardSlot_1 != null && MovingDeckCard != null)
        {
            Motion.FlyOn(MovingDeckCard, cardSlots.CardSlot_1.Position, FlightStep, steps);
        }
    }

    public void InstantiateDeckCardOnCurrentPosition()
    {
        if (cardSlots == null || Deck?.DeckCardTemplate == null || Deck.DeckSlot == null) return;
        cardSlots.CardAnimationInProgress = true;
        MovingDeckCard = Scene.Instantiate(Deck.DeckCardTemplate, Deck.DeckSlot.Position);
        var renderer = MovingDeckCard.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.DrawLayer = FlightLayer;
            renderer.Sprite = Deck.Sprites?.cards_currentSkin[0];
        }
        repositionCard = true;
    }

    public void StartRepositioningDeckCard()
    {
        if (cardSlots?.CardSlot_1 == null || MovingDeckCard == null) return;
        if (Motion.Fly(MovingDeckCard, cardSlots.CardSlot_1.Position, FlightStep)) return;
        cardSlots.CardAnimationInProgress = false;
        Scene.Destroy(MovingDeckCard);
        MovingDeckCard = null;
        repositionCard = false;
        // Slot 2 can take the last card while this one flies: a draw that lands on an empty stock changes nothing.
        if (Deck == null || Deck.DeckIsEmpty) return;
        cardSlots.AddNewCard();
    }
}
