/*
 * Keeps one state per field card in four row arrays, which CardValue reads through RowStates to
 * turn cards over. Start closes every card, a short countdown in Update opens the front row, and
 * from then on each Update works out rows 2 to 4 from the row in front. RemoveCard and AddOldCard
 * change single entries. StepsAtRest and Rest let the engine skip steps in which nothing would
 * change.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Board;

/// <summary>Which field cards are still there and which are uncovered; a card opens when both cards over it are gone.</summary>
public sealed class OpenCardsCheck : Behaviour
{
    public const int Removed = 0;
    public const int Open = 1;
    public const int Closed = 2;

    /// <summary>The two row-below indices covering each card of rows 3 and 4 (row 2 index i is covered by row 1 i and i + 1).</summary>
    private static readonly int[] Row3Covers = [0, 1, 1, 2, 3, 4, 4, 5, 6, 7, 7, 8];
    /// <summary>
    /// Read in pairs: card j is covered by entries 2j and 2j + 1, so card 1 of row 4 lies under
    /// cards 2 and 3 of row 3.
    /// </summary>
    private static readonly int[] Row4Covers = [0, 1, 2, 3, 4, 5];

    public int[] Row_1 = new int[10];
    public int[] Row_2 = new int[9];
    public int[] Row_3 = new int[6];
    public int[] Row_4 = new int[3];
    public bool cardsReady;
    public float timer = 0.5f;

    public override void Start() => CloseAllCardsOnStartup();

    public override void Update()
    {
        if (timer > 0)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0) OpenFrontRow();
            return;
        }
        SetCardsToOpen();
    }

    /// <summary>
    /// Makes the same comparison as SetCardsToOpen but writes nothing; a single entry that
    /// disagrees asks for a real Update.
    /// </summary>
    public override int StepsAtRest(int most, float deltaTime)
    {
        // Counting down to the front row's opening; afterwards at rest once the rows agree with what covers them.
        if (timer > 0) return Resting.StepsAbove(timer, deltaTime, most);
        for (var i = 0; i < Row_2.Length; i++)
        {
            if (Row_2[i] != Removed && Row_2[i] != (Row_1[i] != Removed || Row_1[i + 1] != Removed ? Closed : Open)) return 0;
        }
        return Agrees(Row_3, Row_2, Row3Covers) && Agrees(Row_4, Row_3, Row4Covers) ? most : 0;
    }

    public override void Rest(int steps, float deltaTime)
    {
        // Only counts down and never opens the front row, so the step that brings the timer to
        // zero has to run in Update.
        if (timer > 0) timer = Resting.CountDown(timer, deltaTime, steps);
    }

    private static bool Agrees(int[] row, int[] front, int[] covers)
    {
        for (var j = 0; j < row.Length; j++)
        {
            if (row[j] != Removed && row[j] != (front[covers[2 * j]] != Removed || front[covers[2 * j + 1]] != Removed ? Closed : Open)) return false;
        }
        return true;
    }

    public int[]? RowStates(int row) => row switch
    {
        1 => Row_1,
        2 => Row_2,
        3 => Row_3,
        4 => Row_4,
        _ => null,
    };

    public void CloseAllCardsOnStartup()
    {
        Array.Fill(Row_1, Closed);
        Array.Fill(Row_2, Closed);
        Array.Fill(Row_3, Closed);
        Array.Fill(Row_4, Closed);
        cardsReady = true;
    }

    /// <summary>
    /// Overwrites the whole row, Removed entries included, so it must come before any card is
    /// taken.
    /// </summary>
    public void OpenFrontRow() => Array.Fill(Row_1, Open);

    /// <summary>
    /// A cover counts until it is Removed, whether open or closed. With Row_1[3] and Row_1[4]
    /// removed, Row_2[3] opens. Removed entries are never rewritten here, so one pass settles all
    /// the rows.
    /// </summary>
    public void SetCardsToOpen()
    {
        for (var i = 0; i < Row_2.Length; i++)
        {
            if (Row_2[i] != Removed) Row_2[i] = Row_1[i] != Removed || Row_1[i + 1] != Removed ? Closed : Open;
        }
        Recompute(Row_3, Row_2, Row3Covers);
        Recompute(Row_4, Row_3, Row4Covers);
    }

    private static void Recompute(int[] row, int[] front, int[] covers)
    {
        for (var j = 0; j < row.Length; j++)
        {
            if (row[j] == Removed) continue;
            row[j] = front[covers[2 * j]] != Removed || front[covers[2 * j + 1]] != Removed ? Closed : Open;
        }
    }

    /// <summary>
    /// Cards this uncovers stay closed until the next SetCardsToOpen, which Update runs. A place
    /// outside the rows is ignored.
    /// </summary>
    public void RemoveCard(int row, int position)
    {
        var states = RowStates(row);
        if (states != null && position >= 0 && position < states.Length) states[position] = Removed;
    }

    public void AddOldCard(int row, int position)
    {
        var states = RowStates(row);
        if (states != null && position >= 0 && position < states.Length) states[position] = Open;
        // Closes the cards under the returned one at once, without waiting for Update.
        SetCardsToOpen();
    }

}
