/*
 * Holds the stock's state in public fields: 25 card numbers, 25 scene objects, the slots and the
 * progress flags. It has no logic of its own, so its users must keep these consistent.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Board;

/// <summary>The stock: the undealt cards that feed the play slots.</summary>
public sealed class DeckOfCards : Behaviour
{
    public int[] CardsInDeck = new int[25];
    public bool cardsTransferedToDeck;
    public bool deckReadyToUse;
    public SceneObject? CardSlot_1;
    public SceneObject? CardSlot_2;
    public CardSprites? Sprites;
    public Template? DeckCardTemplate;
    public SceneObject? DeckSlot;
    public SceneObject?[] DeckCards = new SceneObject?[25];
    public int lastSlotInDeck;
    public float positionIncrement = 0.5f;
    public bool DeckIsEmpty;
}
