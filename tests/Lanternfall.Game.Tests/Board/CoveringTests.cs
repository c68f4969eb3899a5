using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Board;

public class CoveringTests
{
    private static readonly int[] RowLengths = [10, 9, 6, 3];

    // every card behind the front row: row and index
    public static TheoryData<int, int> BackCards()
    {
        var data = new TheoryData<int, int>();
        for (var row = 2; row <= 4; row++)
        {
            for (var i = 0; i < RowLengths[row - 1]; i++) data.Add(row, i);
        }
        return data;
    }

    /// <summary>The cards of the row in front that a player sees lying over this one.</summary>
    private static List<int> Over(int row, int index)
    {
        var at = GameSceneLayout.FieldPlace(row, index);
        return Enumerable.Range(0, RowLengths[row - 2])
            .Where(i => MathF.Abs(GameSceneLayout.FieldPlace(row - 1, i).X - at.X) < GameSceneLayout.CardSize.X)
            .ToList();
    }

    [Theory]
    [MemberData(nameof(BackCards))]
    public void A_card_opens_exactly_when_the_two_cards_lying_over_it_are_gone(int row, int index)
    {
        var over = Over(row, index);
        Assert.Equal(2, over.Count);
        var p = new PlayTable(new SeededRandom(3));
        // Clear everything in front of the row in front, so only the two cards over this one still matter.
        for (var r = 1; r < row - 1; r++)
        {
            for (var i = 0; i < RowLengths[r - 1]; i++) p.Open.RemoveCard(r, i);
        }
        p.T.Step();
        Assert.Equal(OpenCardsCheck.Closed, p.Open.RowStates(row)![index]);

        p.Open.RemoveCard(row - 1, over[0]);
        p.T.Step();
        Assert.Equal(OpenCardsCheck.Closed, p.Open.RowStates(row)![index]);

        p.Open.RemoveCard(row - 1, over[1]);
        p.T.Step();
        Assert.Equal(OpenCardsCheck.Open, p.Open.RowStates(row)![index]);
    }
}
