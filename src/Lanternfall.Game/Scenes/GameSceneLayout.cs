using System.Numerics;

namespace Lanternfall.Game.Scenes;

/// <summary>Where things sit in the game scene, in world units (the camera shows 15 units above and below the centre).</summary>
public static class GameSceneLayout
{
    public static readonly Vector2 CardSize = new(4.0f, 5.6f);
    public const float Row1Y = 0.6f;
    public const float RowStep = 2.6f;
    public const float BottomY = -9.4f;
    public const float HudY = 13.6f;
    public static readonly Vector2 Slot1 = new(3f, BottomY);
    public static readonly Vector2 Slot2 = new(8.5f, BottomY);
    public static readonly Vector2 Stock = new(-6.5f, BottomY);
    public static readonly Vector2 Dealer = Stock;
    public static readonly Vector2 JokerLine = new(12.6f, BottomY);
    // Inside 26.6 units of the centre with a margin, the width every screen shape shows.
    public static readonly Vector2 UndoButton = new(19.2f, BottomY + 0.6f);
    public static readonly Vector2 FreezeButton = new(23.6f, BottomY + 0.6f);
    public static readonly Vector2 ComboBar = new(-24.6f, -11.2f);
    /// <summary>The tower coins rest on the peak tops (their top edge is at 11.2), below the top bar.</summary>
    public const float TowerCoinY = 11.05f;

    /// <summary>Place of a field card: row 1 in front, row 4 the peak tops, each card over the two that cover it.</summary>
    public static Vector2 FieldPlace(int row, int index)
    {
        var y = Row1Y + (row - 1) * RowStep;
        var x = row switch
        {
            1 => -18f + 4f * index,
            2 => -16f + 4f * index,
            3 => Row3X[index],
            _ => Row4X[index],
        };
        return new Vector2(x, y);
    }

    public static float PeakX(int tower) => Row4X[tower - 1];

    private static readonly float[] Row3X = [-14f, -10f, -2f, 2f, 10f, 14f];
    private static readonly float[] Row4X = [-12f, 0f, 12f];
}
