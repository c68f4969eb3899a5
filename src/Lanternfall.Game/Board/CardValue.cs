/*
 * Turns a card number into rank, suit and picture, and keeps the card's face in step with
 * OpenCardsCheck. Start finds the helpers, decodes the number and reports the rank to the no-moves
 * check; Update then polls the open state, swaps the picture on a change and enables the tap area
 * only for open cards. Row 0 stands for a card outside the field: it is neither reported nor
 * looked up.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Board;

/// <summary>A card's identity (number, rank, suit), its face-up state and the picture it shows.</summary>
public sealed class CardValue : Behaviour
{
    public const int Joker = 100;

    public int cardNumber;
    public int card_NumericalValue;
    public string card_ColorValue = "";
    public string card_Sprite = "";
    public CardSprites? Sprites;
    public OpenCardsCheck? openCards;
    public IRowValues? MovesLeft;
    public TapArea? detectionCollider;
    public int renderPosition;
    public bool IgnoreOpenCardCheck;
    public bool CardIsOpen;
    /// <summary>
    /// The open state the picture was last chosen for; Update redraws when CardIsOpen differs from
    /// it.
    /// </summary>
    public bool previousCardState;
    public int row;
    public int position;

    private SpriteRenderer? _renderer;

    public override void Start()
    {
        openCards = FindObjectOfType<OpenCardsCheck>();
        MovesLeft = FindObjectOfType<IRowValues>();
        detectionCollider = GetComponent<TapArea>();
        _renderer = GetComponent<SpriteRenderer>();
        DecodeCardValue();
        // A slot or showcase card is face up from its first frame, not turned over a frame later.
        if (IgnoreOpenCardCheck) CardIsOpen = previousCardState = true;
        GetCardSprite();
    }

    public override void Update()
    {
        CheckIfCardOpen();
        if (CardIsOpen != previousCardState)
        {
            GetCardSprite();
            previousCardState = CardIsOpen;
        }
        if (detectionCollider != null && detectionCollider.Enabled != CardIsOpen) detectionCollider.Enabled = CardIsOpen;
    }

    /// <summary>
    /// Works out the state Update would arrive at without storing it, and allows rest only if
    /// nothing would change. A new condition in CheckIfCardOpen must be repeated here, or a resting
    /// card could miss its turn.
    /// </summary>
    public override int StepsAtRest(int most, float deltaTime)
    {
        var open = CardIsOpen;
        if (IgnoreOpenCardCheck)
        {
            open = true;
        }
        else if (row != 0 && openCards is { cardsReady: true } && openCards.RowStates(row) is { } states && position >= 0 && position < states.Length)
        {
            open = states[position] == OpenCardsCheck.Open;
        }
        if (open != CardIsOpen || open != previousCardState) return 0;
        return detectionCollider != null && detectionCollider.Enabled != open ? 0 : most;
    }

    public void DecodeCardValue()
    {
        card_NumericalValue = Rank(cardNumber);
        card_ColorValue = Suit(cardNumber);
        UpdateMovesList();
    }

    /// <summary>
    /// Row and position must be set before this runs, as a card still at row 0 is not reported.
    /// </summary>
    public void UpdateMovesList()
    {
        if (row != 0) MovesLeft?.AddValueToRows(row, position, card_NumericalValue);
    }

    public void GetCardSprite()
    {
        if (Sprites == null) return;
        // This card may start before CardSprites has copied the chosen design, and until then the
        // entries of the current design are null.
        if (CardIsOpen && !Sprites.defaultSkin_selected) Sprites.SetDefaultSkin();
        // Index 0 is the back and 1 to 52 are the faces. The joker is tested first because its 100
        // would be clamped to 52 and show that card's face.
        card_Sprite = CardIsOpen
            ? cardNumber == Joker ? Sprites.JokerCard_sprite : Sprites.cards_currentSkin[Math.Clamp(cardNumber, 0, 52)]
            : Sprites.cards_currentSkin[0];
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.Sprite = card_Sprite;
    }

    public void CheckIfCardOpen()
    {
        if (IgnoreOpenCardCheck)
        {
            CardIsOpen = true;
            return;
        }
        // Until the states are ready the card keeps the open state it has.
        if (row == 0 || openCards == null || !openCards.cardsReady) return;
        var states = openCards.RowStates(row);
        if (states == null || position < 0 || position >= states.Length) return;
        CardIsOpen = states[position] == OpenCardsCheck.Open;
    }

    /// <summary>Takes everything another card knows (a copy keeps number, rank, suit, place, layer and open state).</summary>
    public void CopyFrom(CardValue other)
    {
        cardNumber = other.cardNumber;
        card_NumericalValue = other.card_NumericalValue;
        card_ColorValue = other.card_ColorValue;
        card_Sprite = other.card_Sprite;
        Sprites = other.Sprites;
        renderPosition = other.renderPosition;
        row = other.row;
        position = other.position;
        CardIsOpen = other.CardIsOpen;
        previousCardState = other.previousCardState;
        // Comes after renderPosition is copied, because the draw layer is worked out from it.
        ChangeSortingOrder();
    }

    public void ChangeSortingOrder()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        // Lower positions are drawn on top: place 1 gets layer 29 and place 28 gets layer 2, so
        // the front row overlaps the rows behind it.
        if (_renderer != null) _renderer.DrawLayer = 30 - renderPosition;
    }

    /// <summary>Rank 1–13 (13 for a remainder of 0), 100 for the joker, 0 for no card.</summary>
    public static int Rank(int number) => number switch
    {
        Joker => Joker,
        <= 0 => 0,
        _ => number % 13 == 0 ? 13 : number % 13,
    };

    /// <summary>
    /// Thirteen numbers to a suit, in line with Rank: 26 is the spade of rank 13 and 27 the diamond
    /// of rank 1.
    /// </summary>
    public static string Suit(int number) => number switch
    {
        Joker => "any",
        >= 1 and <= 13 => "heart",
        >= 14 and <= 26 => "spade",
        >= 27 and <= 39 => "diamond",
        >= 40 and <= 52 => "club",
        _ => "",
    };
}
