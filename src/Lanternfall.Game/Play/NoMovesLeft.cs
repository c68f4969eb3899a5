using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Ends the round when no field card can move and none can come from the stock or a joker.</summary>
public sealed class NoMovesLeft : Behaviour
{
    public int[] Row_1_Values = new int[10];
    public int[] Row_2_Values = new int[9];
    public int[] Row_3_Values = new int[6];
    public int[] Row_4_Values = new int[3];

    public void AddValueToRows(int row, int position, int value)
    {
        var values = row switch
        {
            1 => Row_1_Values,
            2 => Row_2_Values,
            3 => Row_3_Values,
            4 => Row_4_Values,
            _ => null,
        };
        if (values != null && position >= 0 && position < values.Length) values[position] = value;
    }
}
