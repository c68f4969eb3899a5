/*
 * Start looks up its helpers, shuffles the numbers 1 to 52 into DeckOfCards, then deals from the
 * front of that array. The first 28 become field cards and the other 24 go to the stock in the
 * same order. The lookups come first because dealing passes the sprites and positioning on to the
 * cards and the stock.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;

namespace Lanternfall.Game.Play;

/// <summary>Shuffles the 52 cards once per round, deals 28 onto the field and hands the rest to the stock.</summary>
public sealed class ShuffleCards : Behaviour
{
    public const int FieldCards = 28;

    public int[] DeckOfCards = new int[52];
    public Template? card_Template;
    public CardPositioning? card_Positioning;
    public CardSprites? Sprites;
    public SceneObject? CardParentObject;
    public DeckOfCards? deckOfCards;

    public override void Start()
    {
        card_Positioning = FindObjectOfType<CardPositioning>();
        Sprites = FindObjectOfType<CardSprites>();
        deckOfCards = FindObjectOfType<DeckOfCards>();
        // A deal source in the scene supplies the random numbers if it has any; otherwise the
        // shared generator does.
        GenerateCardsInDeck(FindObjectOfType<IDealSource>()?.DealRandom ?? Services.Random);
        DealCardsToPlayField();
    }

    public void GenerateCardsInDeck(IRandom random)
    {
        Span<int> a = stackalloc int[52];
        for (var i = 0; i < 52; i++) a[i] = i + 1;
        for (var k = 0; k < 52; k++)
        {
            var n = 52 - k;
            // The draw must stay below n, since the places from n up are already used and hold 0.
            var r = random.Range(0, n);
            DeckOfCards[k] = a[r];
            // The last unused number fills the gap. If the first r is 4, card 5 is dealt, 52 moves
            // to index 4, and the next draw covers 51 places.
            a[r] = a[n - 1];
            a[n - 1] = 0;
        }
    }

    public void DealCardsToPlayField()
    {
        if (card_Template == null) return;
        for (var i = 0; i < FieldCards; i++)
        {
            var card = Scene.Instantiate(card_Template, Object.Position);
            var value = card.GetComponent<CardValue>();
            if (value != null)
            {
                value.cardNumber = DeckOfCards[i];
                value.Sprites = Sprites;
            }
            var location = card.GetComponent<CardLocation>();
            if (location == null) continue;
            // Places count from 1, so the card at index 0 goes to place 1.
            location.cardPosition_number = i + 1;
            location.Positioning = card_Positioning;
            location.ParentObject = CardParentObject;
            location.TransferCardToPosition();
        }
        TransferCardsToDeck(FieldCards);
    }

    public void TransferCardsToDeck(int startingPosition)
    {
        if (deckOfCards == null) return;
        for (var i = 0; i < deckOfCards.CardsInDeck.Length; i++)
        {
            // Stock slot 0 takes index 28 and slot 23 takes index 51; slots past the deck's end
            // get 0.
            deckOfCards.CardsInDeck[i] = startingPosition + i < DeckOfCards.Length ? DeckOfCards[startingPosition + i] : 0;
        }
        deckOfCards.cardsTransferedToDeck = true;
        deckOfCards.CardSlot_1 = card_Positioning?.CardSlot_1;
        deckOfCards.CardSlot_2 = card_Positioning?.CardSlot_2;
        deckOfCards.Sprites = Sprites;
    }
}
