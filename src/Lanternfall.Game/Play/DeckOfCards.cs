/*
 * Keeps the stock as a stack in CardsInDeck: place 0 is the bottom, lastSlotInDeck the top, and 0
 * marks an empty place. Once cardsTransferedToDeck is set, Update trims the stock for the round,
 * draws the backs and hands itself to CardSlots, a single time because deckReadyToUse is then set.
 * CardSlots takes cards through SetSlot_1 and SetSlot_2, and an undo puts one back through
 * ReturnLastCardToDeck. The cards must be in the array before the flag is set.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The stock: the undealt cards that feed the play slots, shown as a fan of backs.</summary>
public sealed class DeckOfCards : Behaviour
{
    public int[] CardsInDeck = new int[25];
    public bool cardsTransferedToDeck;
    public bool deckReadyToUse;
    public SceneObject? CardSlot_1;
    public SceneObject? CardSlot_2;
    public CardSprites? Sprites;
    public CardSlots? cardSlots;
    public UndoMove? Undo;
    public Template? DeckCardTemplate;
    public SceneObject? DeckSlot;
    public SceneObject?[] DeckCards = new SceneObject?[25];
    public int lastSlotInDeck;
    public float positionIncrement = 0.5f;
    public bool DeckIsEmpty;

    public override void Start()
    {
        cardSlots = FindObjectOfType<CardSlots>();
        Undo = FindObjectOfType<UndoMove>();
    }

    public override void Update()
    {
        if (cardsTransferedToDeck && !deckReadyToUse) CheckForNumberOfCards();
    }

    public override int StepsAtRest(int most, float deltaTime) => cardsTransferedToDeck && !deckReadyToUse ? 0 : most;

    /// <summary>Cards in the stock now, the top one included.</summary>
    public int CardsLeft => lastSlotInDeck + 1;

    public void CheckForNumberOfCards()
    {
        lastSlotInDeck = -1;
        for (var i = CardsInDeck.Length - 1; i >= 0; i--)
        {
            if (CardsInDeck[i] == 0) continue;
            lastSlotInDeck = i;
            break;
        }
        // The stock shrinks by a card each round. A full array has its top at 24, cut to 21: round
        // 1 leaves the top at 20, so 21 cards, and round 10 leaves 12.
        if (lastSlotInDeck >= 22) lastSlotInDeck = 21;
        lastSlotInDeck -= StaticValues.RoundNumber;
        // The top can fall below 0 when few cards came in, so the start is held at 0.
        for (var i = Math.Max(0, lastSlotInDeck + 1); i < CardsInDeck.Length; i++) CardsInDeck[i] = 0;
        deckReadyToUse = true;
        InstantiateDeckCards();
        InitializeCardSlots();
    }

    public void InstantiateDeckCards()
    {
        // The top card gets no back, as it is the first to go to slot 1. With 21 cards there are
        // 20 backs, on layers 20 down to 1.
        for (var i = 0; i < lastSlotInDeck; i++) DeckCards[i] = MakeBack(i, lastSlotInDeck - i);
    }

    public void InitializeCardSlots()
    {
        if (cardSlots == null) return;
        cardSlots.CardSlot_1 = CardSlot_1;
        cardSlots.CardSlot_2 = CardSlot_2;
        cardSlots.Sprites = Sprites;
        cardSlots.deckOfCards = this;
    }

    public void SetSlot_1()
    {
        if (cardSlots == null) return;
        HandOut(1);
    }

    public void SetSlot_2()
    {
        if (DeckIsEmpty || cardSlots == null) return;
        HandOut(2);
    }

    private void HandOut(int slot)
    {
        // An empty stock has nothing to give; callers test DeckIsEmpty, this keeps a miss harmless.
        if (lastSlotInDeck < 0) return;
        var card = CardsInDeck[lastSlotInDeck];
        // Undo learns the card and its slot while the stock still holds it.
        Undo?.SetLastCardFromDeck(card, slot);
        if (slot == 1) cardSlots!.cardSlot_1 = card;
        else cardSlots!.cardSlot_2 = card;
        CardsInDeck[lastSlotInDeck] = 0;
        lastSlotInDeck--;
        DestroyUsedDeckCards();
    }

    public void DestroyUsedDeckCards()
    {
        for (var i = 0; i < CardsInDeck.Length; i++)
        {
            if (CardsInDeck[i] != 0 || DeckCards[i] == null) continue;
            Scene.Destroy(DeckCards[i]);
            DeckCards[i] = null;
        }
        // Cards leave from the top, so an empty place 0 means that the whole stock is gone.
        if (CardsInDeck[0] == 0) DeckIsEmpty = true;
    }

    public void ReturnLastCardToDeck(int cardNumber)
    {
        // A full array has no place above the top, so the card is not taken back.
        if (lastSlotInDeck + 1 >= CardsInDeck.Length) return;
        lastSlotInDeck++;
        CardsInDeck[lastSlotInDeck] = cardNumber;
        if (DeckCards[lastSlotInDeck] != null) Scene.Destroy(DeckCards[lastSlotInDeck]);
        // Layer 0 puts the returned back beneath the others, whose layers start at 1.
        DeckCards[lastSlotInDeck] = MakeBack(lastSlotInDeck, 0);
        if (CardsInDeck[0] != 0) DeckIsEmpty = false;
    }

    /// <summary>The fan of backs drawn again in the design in use.</summary>
    public void ShowBacks()
    {
        foreach (var back in DeckCards)
        {
            var renderer = back?.GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.Sprite = Sprites?.cards_currentSkin[0];
        }
    }

    private SceneObject? MakeBack(int place, int layer)
    {
        if (DeckCardTemplate == null || DeckSlot == null) return null;
        var back = Scene.Instantiate(DeckCardTemplate, DeckSlot.Position, DeckSlot);
        // Each place lies half a unit further left, so place 4 is 2 units left of the deck slot.
        back.Position = DeckSlot.Position with { X = DeckSlot.Position.X - positionIncrement * place };
        var renderer = back.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.DrawLayer = layer;
            renderer.Sprite = Sprites?.cards_currentSkin[0];
        }
        return back;
    }
}
