namespace Lanternfall.Game.Board;

/// <summary>Keeps the field cards' values by row (the no-moves check of a round); each field card reports itself as it starts.</summary>
public interface IRowValues
{
    void AddValueToRows(int row, int position, int value);
}
