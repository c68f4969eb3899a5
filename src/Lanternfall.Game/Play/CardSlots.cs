/*
 * Runs the two play slots: Update counts the timer down, deals slot 1 from the stock, then watches
 * moveCounter to open slot 2 and pay the combo rewards. DeckOfCards fills in the slot markers, the
 * sprites and itself through InitializeCardSlots, and nothing is dealt before that. Moves and
 * draws note the old state in Undo, clear the slot, then show the new card. A slot's number says
 * which card it holds; its numerical value is read from the card on show, and 0 there means an
 * open place. StepsAtRest and Rest mirror Update, so a change to one needs the same change in the
 * others.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>
/// The two play slots and the scene's play driver: starts play after a second, opens slot 2 at a combo of 3,
/// hands out the combo rewards and keeps the hint window after a draw.
/// </summary>
public sealed class CardSlots : Behaviour
{
    public const string MoveToSlot1 = "MoveToSlot1";
    public const string MoveToSlot2 = "MoveToSlot2";
    public const string NewCardFromDeck = "NewCardFromDeck";

    public Template? SlotCard_template;
    public Template? JokerCardTemplate;
    public SceneObject? JokerCardSlotLocation;
    public SceneObject? CardSlot_1;
    public SceneObject? CardSlot_2;
    public int cardSlot_1;
    public int cardSlot_2;
    public int cardSlot_1_NumericalValue;
    public int cardSlot_2_NumericalValue;
    public int cardSlot_1_previousValue;
    public int cardSlot_2_previousValue;
    /// <summary>
    /// Updates left in the hint window after a draw; HintWindow sets it back to 3 when the window
    /// ends.
    /// </summary>
    public int resetValueCounter = 3;
    public bool newCardFromDeck;
    public string cardSlot_1_ColorValue = "";
    public string cardSlot_2_ColorValue = "";
    public CardSprites? Sprites;
    public DeckOfCards? deckOfCards;
    public TimeControl? timeControl;
    public CoinControl? Coins;
    public UndoMove? Undo;
    public GameAudio? gameAudio;
    public SceneObject? Slot1;
    public SceneObject? Slot2;
    public int moveCounter;
    public int currentMoveCount;
    public bool freezeCombo;
    public bool comboCoins10Awarded;
    public bool comboCoins20Awarded;
    public bool CardAnimationInProgress;
    public bool PlayFieldCardAnimationInProgress;
    public int colorCounter;
    public float timer = 1.0f;
    public bool spawnComplete;
    public bool NewCardAdded;

    public override void Start()
    {
        timeControl = FindObjectOfType<TimeControl>();
        gameAudio = FindObjectOfType<GameAudio>();
        Coins = FindObjectOfType<CoinControl>();
        Undo = FindObjectOfType<UndoMove>();
        StaticValues.NumberOfJokerCards = 0;
    }

    public override void Update()
    {
        if (!spawnComplete)
        {
            if (timer > 0)
            {
                timer -= Time.DeltaTime;
            }
            else if (deckOfCards != null)
            {
                SetCardInSlot1();
                spawnComplete = true;
                if (timeControl != null) timeControl.startCountdown = true;
            }
        }

        var m = moveCounter;
        // A draw sets the combo to 0 and empties slot 2, so the slot stays empty until the next
        // combo reaches 3.
        if (m >= 3 && cardSlot_2_NumericalValue == 0 && deckOfCards != null && !deckOfCards.DeckIsEmpty) SetCardInSlot2();
        // Without this reset the next combo would stay silent until it passed the length of the
        // last one.
        if (m == 0) currentMoveCount = 0;
        // From a combo of 10 on, this returns before the flags below are cleared; otherwise the
        // same combo would be paid again on every update.
        if (m >= 3 && ComboRewards(m))
        {
            HintWindow();
            return;
        }
        // A combo brought back by an undone draw is the same combo: its rewards stay given.
        if (Undo == null || (!Undo.UndoMoveComboDone && !Undo.UndoComboRestored))
        {
            comboCoins10Awarded = false;
            comboCoins20Awarded = false;
        }
        HintWindow();
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        // At rest: dealt or counting down to it, no second slot card due, no combo reward, the combo flags as Update
        // leaves them. The hint's time after a draw only counts down; the flag its end clears is read only by the cards
        // that fit, and those hold a rest back themselves.
        if (!spawnComplete)
        {
            // The step that takes the timer to zero only counts; the one after deals slot 1.
            if (!(timer > 0)) return 0;
            most = Math.Min(most, Resting.StepsAbove(timer, deltaTime, most) + 1);
        }
        var m = moveCounter;
        if (m >= 3 && cardSlot_2_NumericalValue == 0 && deckOfCards != null && !deckOfCards.DeckIsEmpty) return 0;
        if (m == 0 && currentMoveCount != 0) return 0;
        if (m >= 3)
        {
            // A longer combo still owes its sound, and a combo of 15 its freeze, so the next
            // update has work to do.
            if (m > currentMoveCount || (m == 15 && !freezeCombo)) return 0;
            // Here Update returns before it clears the award flags, so only an unpaid reward ends
            // the rest.
            if (m >= 10 && (Undo == null || !Undo.UndoComboRestored))
                return !comboCoins10Awarded || (moveCounter >= 20 && !comboCoins20Awarded) ? 0 : most;
        }
        // In the remaining cases Update clears the award flags unless an undo holds them; that
        // counts as work only while one of them is set.
        var resets = Undo == null || (!Undo.UndoMoveComboDone && !Undo.UndoComboRestored);
        return resets && (comboCoins10Awarded || comboCoins20Awarded) ? 0 : most;
    }

    public override void Rest(int steps, float deltaTime)
    {
        // The steps are taken one by one, as Update would take them, so the timer goes through the
        // same float subtractions and the hint window ends on the same step.
        for (var i = 0; i < steps; i++)
        {
            if (!spawnComplete && timer > 0) timer -= deltaTime;
            HintWindow();
        }
    }

    /// <summary>Combo sound, freeze and coins; true when the rewards of 10 and 20 were looked at this frame.</summary>
    private bool ComboRewards(int m)
    {
        // Sounds once for each rise: going from 3 to 4 plays it, staying at 4 does not.
        if (m > currentMoveCount)
        {
            currentMoveCount = m;
            gameAudio?.PlayComboSound();
        }
        // Nothing in this class clears freezeCombo, so a second combo of 15 gives no freeze while
        // it stays set.
        if (m == 15 && !freezeCombo)
        {
            freezeCombo = true;
            timeControl?.ActivateComboFreezeEffect();
        }
        // A combo restored by an undo was already looked at before the draw, so it is turned away
        // here and earns nothing twice.
        if (m < 10 || (Undo != null && Undo.UndoComboRestored)) return false;
        if (!comboCoins10Awarded)
        {
            Coins?.AddCoinsForx10Combo();
            comboCoins10Awarded = true;
            if (!StaticValues.HostedGame) InstantiateJokerCard();
        }
        // Pays the same amount again on top of the reward for 10, so a combo of 20 earns four
        // times RoundScoreCoinAmount in all.
        if (moveCounter >= 20 && !comboCoins20Awarded)
        {
            Coins?.AddCoinsForx10Combo();
            comboCoins20Awarded = true;
            if (!StaticValues.HostedGame) InstantiateJokerCard();
        }
        return true;
    }

    private void HintWindow()
    {
        if (!newCardFromDeck) return;
        // Counts 3, 2, 1, 0, so the third call after a draw closes the window. A second draw
        // inside the window does not restart the count.
        resetValueCounter--;
        if (resetValueCounter > 0) return;
        newCardFromDeck = false;
        resetValueCounter = 3;
    }

    public void SetCardInSlot1()
    {
        // The stock writes cardSlot_1, so it has to run before the card is shown. The old card
        // object is not removed here: a caller replacing a card clears the slot first.
        deckOfCards?.SetSlot_1();
        Slot1 = ShowSlotCard(CardSlot_1, cardSlot_1, out cardSlot_1_NumericalValue, out cardSlot_1_ColorValue);
    }

    public void SetCardInSlot2()
    {
        // Without this test an empty stock would leave cardSlot_2 as it was, and its old card
        // would be shown again.
        if (deckOfCards == null || deckOfCards.DeckIsEmpty) return;
        deckOfCards.SetSlot_2();
        Slot2 = ShowSlotCard(CardSlot_2, cardSlot_2, out cardSlot_2_NumericalValue, out cardSlot_2_ColorValue);
    }

    public void AddNewMoveToSlot1(int cardNumber)
    {
        if (Undo != null)
        {
            // The old number must be noted before cardSlot_1 is overwritten below.
            Undo.Slot1_OldCardNumber = cardSlot_1;
            Undo.LastMoveType = MoveToSlot1;
        }
        ClearSlot1();
        cardSlot_1 = cardNumber;
        Slot1 = ShowSlotCard(CardSlot_1, cardSlot_1, out cardSlot_1_NumericalValue, out cardSlot_1_ColorValue);
    }

    public void AddNewMoveToSlot2(int cardNumber)
    {
        if (Undo != null)
        {
            Undo.Slot2_OldCardNumber = cardSlot_2;
            Undo.LastSlotFromDeck = 0;
            Undo.LastMoveType = MoveToSlot2;
        }
        ClearSlot2();
        cardSlot_2 = cardNumber;
        Slot2 = ShowSlotCard(CardSlot_2, cardSlot_2, out cardSlot_2_NumericalValue, out cardSlot_2_ColorValue);
    }

    /// <summary>
    /// Called when the drawn card lands. It saves what an undo needs, empties both slots, ends the
    /// combo and deals slot 1 from the stock.
    /// </summary>
    public void AddNewCard()
    {
        if (Undo != null)
        {
            Undo.Slot1_OldCardNumber = cardSlot_1;
            Undo.Slot2_OldCardNumber = cardSlot_2;
            Undo.LastMoveType = NewCardFromDeck;
        }
        // With the flag still set from an earlier draw, slot 2's number is zeroed here and in the
        // undo record. Otherwise cardSlot_2 keeps its number, though its card leaves the table.
        if (NewCardAdded)
        {
            if (Undo != null) Undo.Slot2_OldCardNumber = 0;
            cardSlot_2 = 0;
        }
        NewCardAdded = true;
        newCardFromDeck = true;
        // Copied before the clearing below sets both values to 0.
        cardSlot_1_previousValue = cardSlot_1_NumericalValue;
        cardSlot_2_previousValue = cardSlot_2_NumericalValue;
        ClearSlot1();
        ClearSlot2();
        if (Undo != null)
        {
            // The combo and its award flags are saved before the counter is zeroed, since the next
            // Update may clear the flags.
            Undo.OldCombo = moveCounter;
            Undo.OldCombo10Awarded = comboCoins10Awarded;
            Undo.OldCombo20Awarded = comboCoins20Awarded;
        }
        moveCounter = 0;
        SetCardInSlot1();
    }

    public void UndoSlot2()
    {
        // The card goes back before its number is zeroed; the other way round the stock would
        // receive a 0, its mark for an empty place.
        deckOfCards?.ReturnLastCardToDeck(cardSlot_2);
        ClearSlot2();
        cardSlot_2 = 0;
    }

    public void InstantiateJokerCard()
    {
        StaticValues.NumberOfJokerCards++;
        var c = StaticValues.NumberOfJokerCards;
        if (JokerCardTemplate == null || JokerCardSlotLocation == null) return;
        var at = JokerCardSlotLocation.Position;
        // Each joker lies 0.4 further right: the first at 0.4 from the marker, the second at 0.8.
        var joker = Scene.Instantiate(JokerCardTemplate, at with { X = at.X + 0.4f * c });
        // Later jokers lie over earlier ones, as a higher z would put them.
        var renderer = joker.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.DrawLayer += c;
    }

    /// <summary>
    /// Takes no card from the stock and, unlike AddNewMoveToSlot1, writes nothing to Undo.
    /// </summary>
    public void AddJokerCardToSlot1()
    {
        ClearSlot1();
        cardSlot_1 = CardValue.Joker;
        Slot1 = ShowSlotCard(CardSlot_1, cardSlot_1, out cardSlot_1_NumericalValue, out cardSlot_1_ColorValue);
    }

    /// <summary>
    /// Leaves cardSlot_1 alone: only the card object and the values read from it go, and callers
    /// set the number themselves.
    /// </summary>
    private void ClearSlot1()
    {
        Scene.Destroy(Slot1);
        Slot1 = null;
        cardSlot_1_NumericalValue = 0;
        cardSlot_1_ColorValue = "";
    }

    private void ClearSlot2()
    {
        Scene.Destroy(Slot2);
        Slot2 = null;
        cardSlot_2_NumericalValue = 0;
        cardSlot_2_ColorValue = "";
    }

    private SceneObject? ShowSlotCard(SceneObject? marker, int cardNumber, out int rank, out string suit)
    {
        // These stay if the template, marker or CardValue is missing, and the slot then counts as
        // empty.
        rank = 0;
        suit = "";
        if (SlotCard_template == null || marker == null) return null;
        var card = Scene.Instantiate(SlotCard_template, marker.Position, marker);
        var value = card.GetComponent<CardValue>();
        if (value == null) return card;
        value.cardNumber = cardNumber;
        value.Sprites = Sprites;
        value.IgnoreOpenCardCheck = true;
        // Rank and suit are read back only after this call.
        value.DecodeCardValue();
        rank = value.card_NumericalValue;
        suit = value.card_ColorValue;
        return card;
    }
}
