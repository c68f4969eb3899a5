/*
 * Gives the pip positions of a rank, as points to be scaled to the pip area, and the rank's short
 * text.
 */
using System.Numerics;

namespace Lanternfall.Desktop.Art;

/// <summary>Pip positions of number cards, in the unit box of the pip area (x 0..1, y 0..1).</summary>
internal static class PipLayout
{
    private const float L = 0f, M = 0.5f, R = 1f;

    /// <summary>
    /// Ranks 2 to 10 give that many pips, listed row by row from y 0 to 1; other values give one in
    /// the middle. Extra centre pips sit halfway between rows: for 10, y = 1/6 lies between 0 and
    /// 1/3. The array is new on each call, so a caller may change it.
    /// </summary>
    public static Vector2[] For(int rank)
    {
        Vector2 P(float x, float y) => new(x, y);
        return rank switch
        {
            2 => new[] { P(M, 0), P(M, 1) },
            3 => new[] { P(M, 0), P(M, 0.5f), P(M, 1) },
            4 => new[] { P(L, 0), P(R, 0), P(L, 1), P(R, 1) },
            5 => new[] { P(L, 0), P(R, 0), P(M, 0.5f), P(L, 1), P(R, 1) },
            6 => new[] { P(L, 0), P(R, 0), P(L, 0.5f), P(R, 0.5f), P(L, 1), P(R, 1) },
            7 => new[] { P(L, 0), P(R, 0), P(M, 0.25f), P(L, 0.5f), P(R, 0.5f), P(L, 1), P(R, 1) },
            8 => new[] { P(L, 0), P(R, 0), P(M, 0.25f), P(L, 0.5f), P(R, 0.5f), P(M, 0.75f), P(L, 1), P(R, 1) },
            9 => new[] { P(L, 0), P(R, 0), P(L, 1 / 3f), P(R, 1 / 3f), P(M, 0.5f), P(L, 2 / 3f), P(R, 2 / 3f), P(L, 1), P(R, 1) },
            10 => new[] { P(L, 0), P(R, 0), P(M, 1 / 6f), P(L, 1 / 3f), P(R, 1 / 3f), P(L, 2 / 3f), P(R, 2 / 3f), P(M, 5 / 6f), P(L, 1), P(R, 1) },
            _ => new[] { P(M, 0.5f) },
        };
    }

    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
