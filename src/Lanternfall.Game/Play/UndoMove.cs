using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The record of the last move or draw, and the one-step paid undo of it.</summary>
public sealed class UndoMove : Behaviour
{
    public const string SpendReason = "Used Undo move";

    public TextLabel? CoinPriceTextMesh;
    public CardSlots? cardSlots;
    public DeckOfCards? Deck;
    public OpenCardsCheck? OpenCards;
    public ScoreControl? Score;
    public int UndoMove_coinPrice = 20;
    public int UndoMove_coinPriceIncrement = 10;
    public string LastMoveType = "";
    public int Slot1_OldCardNumber;
    public int Slot2_OldCardNumber;
    public int LastCardFromDeck;
    public int LastSlotFromDeck;
    public int OldCombo;
    /// <summary>The combo rewards already given in the combo a draw ended; an undone draw brings them back with the combo.</summary>
    public bool OldCombo10Awarded;
    public bool OldCombo20Awarded;
    public bool UndoComboRestored;
    public bool UndoMoveComboDone;
    public SceneObject? PreviousCard;
    /// <summary>The field-card template copies are made from.</summary>
    public Template? CardTemplate;

    public override void Start()
    {
        Deck = FindObjectOfType<DeckOfCards>();
        cardSlots = FindObjectOfType<CardSlots>();
        OpenCards = FindObjectOfType<OpenCardsCheck>();
        Score = FindObjectOfType<ScoreControl>();
        CardTemplate ??= FindObjectOfType<ShuffleCards>()?.card_Template;
        UndoMove_coinPrice = BackendData.UndoPriceAmount;
        UndoMove_coinPriceIncrement = BackendData.IncremenAmount;
        ShowPrice();
    }

    public void UndoLastMove()
    {
        if (StaticValues.TotalCoins < UndoMove_coinPrice) return;
        // A flying field card records its move only when it lands; undoing under it would leave it on a slot it no longer fits.
        if (cardSlots != null && cardSlots.PlayFieldCardAnimationInProgress) return;
        var undone = false;
        if (LastMoveType == CardSlots.MoveToSlot1)
        {
            Services.Log.Log(CardSlots.MoveToSlot1);
            UndoLastCardFromSlot1();
            undone = true;
        }
        if (LastMoveType == CardSlots.MoveToSlot2)
        {
            Services.Log.Log(CardSlots.MoveToSlot2);
            UndoLastCardFromSlot2();
            undone = true;
        }
        if (LastMoveType == CardSlots.NewCardFromDeck)
        {
            Services.Log.Log(CardSlots.NewCardFromDeck);
            UndoLastCardFromDeck();
            undone = true;
        }
        if (!undone) return;
        StaticValues.TotalCoins -= UndoMove_coinPrice;
        FindObjectOfType<UserData>()?.SpendCoins(UndoMove_coinPrice, SpendReason);
        UndoMove_coinPrice += UndoMove_coinPriceIncrement;
        ShowPrice();
    }

    public void UndoLastCardFromSlot1()
    {
        if (Slot1_OldCardNumber == 0 || cardSlots == null) return;
        if (LastSlotFromDeck == 2)
        {
            cardSlots.UndoSlot2();
            cardSlots.AddNewMoveToSlot1(Slot1_OldCardNumber);
            cardSlots.moveCounter--;
        }
        else
        {
            cardSlots.AddNewMoveToSlot1(Slot1_OldCardNumber);
        }
        UndoMoveComboDone = true;
        if (cardSlots.moveCounter < 0) cardSlots.moveCounter = 0;
        Score?.UndoScore();
        ReturnOldCardToPlayField();
    }

    public void UndoLastCardFromSlot2()
    {
        if (cardSlots == null) return;
        cardSlots.AddNewMoveToSlot2(Slot2_OldCardNumber);
        UndoMoveComboDone = true;
        cardSlots.moveCounter = Math.Max(0, cardSlots.moveCounter - 1);
        Score?.UndoScore();
        ReturnOldCardToPlayField();
        LastMoveType = "";
    }

    public void UndoLastCardFromDeck()
    {
        if (Slot1_OldCardNumber == 0 || LastCardFromDeck == 0 || cardSlots == null) return;
        Deck?.ReturnLastCardToDeck(LastCardFromDeck);
        LastCardFromDeck = 0;
        cardSlots.NewCardAdded = false;
        cardSlots.AddNewMoveToSlot1(Slot1_OldCardNumber);
        if (Slot2_OldCardNumber != 0) cardSlots.AddNewMoveToSlot2(Slot2_OldCardNumber);
        LastMoveType = "";
        cardSlots.moveCounter = OldCombo;
        cardSlots.comboCoins10Awarded = OldCombo10Awarded;
        cardSlots.comboCoins20Awarded = OldCombo20Awarded;
        UndoComboRestored = true;
    }

    /// <summary>Keeps a card just played, in place of the one before, for an undo to bring back.</summary>
    public void SetDataForCardsInPlayField(SceneObject card)
    {
        if (PreviousCard != null && PreviousCard != card) Scene.Destroy(PreviousCard);
        // The played card only remembers itself now: switched off, with its tap area off as a copy's never came on,
        // nothing can tap it, pick it or count it as open, and an undo makes a new card from it. Keeping it costs less
        // than a copy on every move.
        PreviousCard = card;
        var area = card.GetComponent<TapArea>();
        if (area != null) area.Enabled = false;
        card.SetActive(false);
    }

    public void SetLastCardFromDeck(int cardNumber, int slot)
    {
        LastCardFromDeck = cardNumber;
        LastSlotFromDeck = slot;
    }

    public void ReturnOldCardToPlayField()
    {
        var location = PreviousCard?.GetComponent<CardLocation>();
        if (PreviousCard != null && location?.cardPosition != null)
        {
            var back = CopyCard(PreviousCard, location.cardPosition.Position);
            var value = back?.GetComponent<CardValue>();
            if (value != null) OpenCards?.AddOldCard(value.row, value.position);
        }
        Scene.Destroy(PreviousCard);
        PreviousCard = null;
        LastMoveType = "";
    }

    /// <summary>A new field card carrying everything the original knew: number, rank, suit, place and open state.</summary>
    private SceneObject? CopyCard(SceneObject original, Vector2 at)
    {
        if (CardTemplate == null) return null;
        var copy = Scene.Instantiate(CardTemplate, at, original.Parent);
        copy.Name = original.Name;
        if (original.GetComponent<CardValue>() is { } value) copy.GetComponent<CardValue>()?.CopyFrom(value);
        if (original.GetComponent<CardLocation>() is { } place) copy.GetComponent<CardLocation>()?.CopyFrom(place);
        return copy;
    }

    private void ShowPrice()
    {
        if (CoinPriceTextMesh != null) CoinPriceTextMesh.Text = UndoMove_coinPrice.ToString(CultureInfo.InvariantCulture);
    }
}
