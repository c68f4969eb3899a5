using Lanternfall.Protocol;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Tests;

/// <summary>A replay starts from the economy values its round was dealt under, whatever rounds were replayed before it.</summary>
public class RoundStartTests
{
    private static RoundRow Row(int undoPrice, int freezePrice) => new("r", "u", "", 1, 7, 100, 0, 0, false,
        $$"""{"{{EconomyKeys.UndoAmount}}":{{undoPrice}},"{{EconomyKeys.UndoIncrement}}":10,"{{EconomyKeys.FreezeAmount}}":{{freezePrice}},"{{EconomyKeys.TowerClearedAmount}}":5,"{{EconomyKeys.RoundCompleteAmount}}":5,"{{EconomyKeys.RoundScoreAmount}}":0}""",
        0);

    [Fact]
    public void Rounds_dealt_under_different_economy_values_each_start_from_their_own()
    {
        // One thread, the values changing back and forth as a studio might between rounds.
        (int Undo, int Freeze)[] dealt = [(20, 20), (30, 25), (30, 25), (20, 20), (0, 99)];
        foreach (var (undo, freeze) in dealt)
        {
            var start = RoundFunctions.StartOf(Row(undo, freeze));
            Assert.Equal((undo, freeze), (start.UndoPrice, start.FreezePrice));
        }
    }
}
