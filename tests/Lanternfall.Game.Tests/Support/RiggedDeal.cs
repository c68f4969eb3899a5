using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Support;

/// <summary>
/// Builds the random draws that make the shuffle produce a chosen deck order, so a test can lay out the table by hand.
/// Cards are given by field position (1–28) and by stock place (0 is the bottom, the highest used place the top).
/// </summary>
public static class RiggedDeal
{
    public static IRandom Deck(IReadOnlyDictionary<int, int> field, IReadOnlyList<int> stockBottomUp)
    {
        var deck = new int[52];
        var used = new HashSet<int>();
        foreach (var (position, card) in field)
        {
            deck[position - 1] = card;
            used.Add(card);
        }
        for (var i = 0; i < stockBottomUp.Count; i++)
        {
            deck[28 + i] = stockBottomUp[i];
            if (stockBottomUp[i] != 0) used.Add(stockBottomUp[i]);
        }
        var rest = new Queue<int>(Enumerable.Range(1, 52).Where(c => !used.Contains(c)));
        for (var i = 0; i < 52; i++)
        {
            if (deck[i] == 0) deck[i] = rest.Dequeue();
        }
        return Draws(deck);
    }

    /// <summary>The draws that turn the shuffle's working list into exactly this order.</summary>
    public static IRandom Draws(int[] deck)
    {
        var a = Enumerable.Range(1, 52).ToArray();
        var draws = new int[52];
        for (var k = 0; k < 52; k++)
        {
            var n = 52 - k;
            var r = Array.IndexOf(a, deck[k], 0, n);
            if (r < 0) throw new ArgumentException($"Card {deck[k]} is dealt twice");
            draws[k] = r;
            a[r] = a[n - 1];
            a[n - 1] = 0;
        }
        return new ScriptedRandom(draws);
    }

    /// <summary>Stock places for a round given from the top down: the first card starts slot 1, the next is drawn first.</summary>
    public static int[] StockTopDown(int round, params int[] topDown)
    {
        var top = 21 - round;
        var places = new int[top + 1];
        for (var i = 0; i < topDown.Length && i <= top; i++) places[top - i] = topDown[i];
        // Places left at 0 get whatever cards remain.
        return places;
    }

    /// <summary>Card number of a rank in a suit: 0 hearts, 1 spades, 2 diamonds, 3 clubs.</summary>
    public static int Card(int rank, int suit = 0) => suit * 13 + rank;
}
