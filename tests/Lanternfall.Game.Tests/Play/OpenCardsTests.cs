/*
 * Checks that a field card opens only when the cards covering it are gone. The tests change the
 * rows through RemoveCard and AddOldCard, step the game, then read either the row states or the
 * CardValue objects. The order matters: a removal shows after a step, while a card put back closes
 * its neighbours in the rows at once and on the card objects a step later.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class OpenCardsTests
{
    private static PlayTable Table() => new(new SeededRandom(3));

    // removed (row, index) pairs, then the cards expected open in rows 2–4 as (row, index)
    public static TheoryData<(int, int)[], (int, int)[]> Ripples => new()
    {
        { [(1, 0), (1, 1)], [(2, 0)] },
        { [(1, 1)], [] },
        { [(1, 0), (1, 1), (1, 2), (2, 0), (2, 1)], [(2, 1), (3, 0)] },
        { [(2, 2), (2, 3)], [] },
        { [(2, 1)], [] },
        // A whole peak cleared in one frame opens everything behind it in the same frame.
        { [(1, 0), (1, 1), (1, 2), (1, 3), (2, 0), (2, 1), (2, 2), (3, 0), (3, 1)], [(4, 0)] },
    };

    [Theory]
    [MemberData(nameof(Ripples))]
    public void Removals_open_exactly_the_uncovered_cards_in_one_frame((int, int)[] removed, (int, int)[] open)
    {
        var p = Table();
        // The pairs go front to back, so a card is taken only after those in front of it.
        foreach (var (row, index) in removed) p.Open.RemoveCard(row, index);
        p.T.Step();

        var actual = new List<(int, int)>();
        for (var row = 2; row <= 4; row++)
        {
            var states = p.Open.RowStates(row)!;
            for (var i = 0; i < states.Length; i++)
            {
                if (states[i] == OpenCardsCheck.Open) actual.Add((row, i));
            }
        }
        // An uncovered card that was itself removed is not open, so it is filtered out. In the
        // third case (2, 1) is listed but also removed, which leaves (3, 0). Sorting both sides
        // makes the order of discovery irrelevant.
        Assert.Equal(open.Where(o => !removed.Contains(o)).Order(), actual.Order());
    }

    [Fact]
    public void Front_row_opens_after_half_a_second_and_cards_turn_in_the_same_frame()
    {
        var p = new PlayTable(new SeededRandom(3), start: false);
        // Step 29 is the last closed frame and step 30 opens the row. The card objects are read
        // one step later.
        p.T.Step(29);
        Assert.All(p.Open.Row_1, s => Assert.Equal(OpenCardsCheck.Closed, s));
        p.T.Step(1);
        Assert.All(p.Open.Row_1, s => Assert.Equal(OpenCardsCheck.Open, s));
        p.T.Step(1);
        var front = p.T.FindAll<CardValue>().Where(c => c.row == 1).ToList();
        Assert.All(front, c => Assert.True(c.CardIsOpen && c.detectionCollider!.Enabled));
        Assert.All(p.T.FindAll<CardValue>().Where(c => c.row > 1), c => Assert.False(c.detectionCollider!.Enabled));
    }

    [Fact]
    public void Putting_a_card_back_closes_what_it_covers_at_once()
    {
        var p = Table();
        // Card (2, i) lies under (1, i) and (1, i + 1), so taking 3, 4 and 5 uncovers (2, 3) and
        // (2, 4). Putting back 4 covers both again.
        foreach (var i in new[] { 3, 4, 5 }) p.Open.RemoveCard(1, i);
        p.T.Step();
        Assert.Equal((OpenCardsCheck.Open, OpenCardsCheck.Open), (p.Open.Row_2[3], p.Open.Row_2[4]));

        p.Open.AddOldCard(1, 4);
        Assert.Equal((OpenCardsCheck.Open, OpenCardsCheck.Closed, OpenCardsCheck.Closed), (p.Open.Row_1[4], p.Open.Row_2[3], p.Open.Row_2[4]));
        p.T.Step();
        var card = p.FieldCard(2, 3)!.GetComponent<CardValue>()!;
        Assert.False(card.CardIsOpen);
        Assert.False(card.detectionCollider!.Enabled);

        p.Open.RemoveCard(1, 4);
        p.Open.RemoveCard(2, 3);
        p.Open.RemoveCard(2, 4);
        p.T.Step();
        Assert.Equal(OpenCardsCheck.Open, p.Open.Row_3[2]);
        p.Open.AddOldCard(2, 3);
        Assert.Equal(OpenCardsCheck.Closed, p.Open.Row_3[2]);
    }

    [Fact]
    public void A_removal_outside_the_field_changes_nothing()
    {
        var p = Table();
        // ToArray takes a snapshot; a bare Concat is lazy and would read the rows only after the
        // removals.
        var before = p.Open.Row_1.Concat(p.Open.Row_2).ToArray();
        p.Open.RemoveCard(0, 3);
        p.Open.RemoveCard(5, 0);
        Assert.Equal(before, p.Open.Row_1.Concat(p.Open.Row_2));
    }
}
