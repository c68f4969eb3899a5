using Lanternfall.Engine;

namespace Lanternfall.Game.Board;

/// <summary>A field card's place: it flies there from the dealer and knows its row, index and layer.</summary>
public sealed class CardLocation : Behaviour
{
    /// <summary>World units per frame: the deal is paced by frames, not seconds.</summary>
    public const float FlightStep = 1.0f;

    public int cardPosition_number;
    public int card_Row;
    public int card_positionInRow;
    public SceneObject? cardPosition;
    public SceneObject? ParentObject;
    public CardPositioning? Positioning;
    private bool _startMovingIntoPosition;

    public bool StartMovingIntoPosition
    {
        get => _startMovingIntoPosition;
        set
        {
            _startMovingIntoPosition = value;
            if (value) Wake();
        }
    }

    public override void Update()
    {
        if (StartMovingIntoPosition) StartMovingTheCard();
        // In its place: off the steps until it is sent flying again.
        else Sleep();
    }

    // The deal's flight moves only this card, and its landing only ends the flight: nothing else reads either before
    // the next input, so the whole flight can be carried over.
    public override int StepsAtRest(int most, float deltaTime) => most;

    public override void Rest(int steps, float deltaTime)
    {
        for (var i = 0; i < steps && StartMovingIntoPosition; i++) StartMovingTheCard();
    }

    public void TransferCardToPosition()
    {
        (card_Row, card_positionInRow) = RowAndIndex(cardPosition_number);
        if (Positioning != null) cardPosition = Positioning.Row(card_Row)[card_positionInRow];
        StartMovingIntoPosition = true;
        var value = GetComponent<CardValue>();
        if (value != null)
        {
            value.renderPosition = cardPosition_number;
            value.row = card_Row;
            value.position = card_positionInRow;
            value.ChangeSortingOrder();
        }
        ChangeToParentObject();
    }

    /// <summary>Takes another card's place; the copy does not fly.</summary>
    public void CopyFrom(CardLocation other)
    {
        cardPosition_number = other.cardPosition_number;
        card_Row = other.card_Row;
        card_positionInRow = other.card_positionInRow;
        cardPosition = other.cardPosition;
        ParentObject = other.ParentObject;
        Positioning = other.Positioning;
    }

    public void ChangeToParentObject()
    {
        if (ParentObject != null) Object.SetParent(ParentObject);
        Object.Name = NameOf(card_Row, card_positionInRow);
    }

    // Every deal names the same 28 places: the names are made once for all (strings are never changed).
    private static readonly string[][] Names = [.. Enumerable.Range(0, 5).Select(row => Enumerable.Range(0, 10).Select(i => $"Card_{row}_{i + 1}").ToArray())];

    private static string NameOf(int row, int position) =>
        row is >= 0 and < 5 && position is >= 0 and < 10 ? Names[row][position] : $"Card_{row}_{position + 1}";

    public void StartMovingTheCard()
    {
        if (cardPosition == null) return;
        if (!Motion.Fly(Object, cardPosition.Position, FlightStep)) StartMovingIntoPosition = false;
    }

    /// <summary>Position number 1–28 to row 1–4 and index within the row.</summary>
    public static (int Row, int Index) RowAndIndex(int p)
    {
        if (p <= 10) return (1, p - 1);
        if (p - 11 is >= 0 and <= 8) return (2, p - 11);
        if (p - 20 is >= 0 and <= 5) return (3, p - 20);
        return (4, p - 26);
    }
}
