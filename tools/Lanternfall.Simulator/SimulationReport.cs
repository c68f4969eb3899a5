/*
 * Collects round records into totals and formats them as a text table: a row per round number, a
 * row for all rounds and a line on speed. Add puts a record into its round's totals and into the
 * overall ones; Format only reads them and works out shares and means. The run's own figures, such
 * as Frames and Seconds, are not derived from the records, so the caller must set them before
 * Format. Numbers are written in the invariant culture, so the output does not vary with the
 * machine's settings.
 */
using System.Globalization;
using System.Text;
using Lanternfall.Game.Play;

namespace Lanternfall.Simulator;

/// <summary>The per-round table of a run: what a studio looks at before changing an economy value.</summary>
public sealed class SimulationReport
{
    /// <summary>
    /// The order matters: a condition's index here is its index in ByCondition, and Row prints 0, 1
    /// and 2 under "time up", "no moves" and "towers". A further entry needs a longer ByCondition
    /// array and a new column.
    /// </summary>
    public static readonly string[] Conditions = [TimeControl.TimeExpired, NoMovesLeft.Condition, AllTowersCleared.Condition];

    /// <summary>
    /// Eleven slots let the round number be the index; slot 0 stays empty and is not printed.
    /// </summary>
    private readonly RoundStats[] _rounds = new RoundStats[11];
    private readonly RoundStats _all = new();

    public SimulationReport()
    {
        for (var i = 0; i < _rounds.Length; i++) _rounds[i] = new RoundStats();
    }

    public int Games { get; set; }
    public long Frames { get; set; }
    public double Seconds { get; set; }
    public double FirstGameSeconds { get; set; }
    public int? Seed { get; set; }
    public int ThinkFrames { get; set; }
    public int UnknownConditions => _all.UnknownCondition;

    public void Add(RoundRecord r)
    {
        // A round number outside 1 to 10 counts only in the "all" row, which can then exceed the
        // sum of the rows above it.
        if (r.Round >= 1 && r.Round <= 10) _rounds[r.Round].Add(r);
        _all.Add(r);
    }

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"Lanternfall simulator: {Games} game(s) of ten rounds, bot waits {ThinkFrames} frame(s) between actions, seed {(Seed.HasValue ? Seed.Value.ToString(c) : "none (system random)")}\n\n");
        sb.Append("round  rounds  mean score | time up  no moves  towers | 0 star  1 star  2 star  3 star | coins  freezes\n");
        sb.Append("-----  ------  ---------- | -------  --------  ------ | ------  ------  ------  ------ | -----  -------\n");
        for (var i = 1; i <= 10; i++) Row(sb, i.ToString(c), _rounds[i]);
        sb.Append("-----  ------  ---------- | -------  --------  ------ | ------  ------  ------  ------ | -----  -------\n");
        Row(sb, "all", _all);
        sb.Append("\n(condition and star columns: share of rounds; coins: mean earned per round; freezes: mean bought per round)\n");
        if (_all.UnknownCondition > 0) sb.Append(c, $"warning: {_all.UnknownCondition} round(s) ended with an unknown condition\n");
        var fps = Seconds > 0 ? Frames / Seconds : 0;
        var perGame = Games > 0 ? Seconds / Games : 0;
        // Frames / Games is a whole-number division, which would throw on zero games and drops the
        // remainder: 100 001 frames over 2 games print as 50,000.
        sb.Append(c, $"\nspeed: {Frames:N0} frames in {Seconds:F3} s = {fps:N0} frames/s; {(Games > 0 ? Frames / Games : 0):N0} frames and {perGame * 1000:F1} ms per ten-round game");
        if (Games > 1)
        {
            // With three games in 10 s, the first taking 4 s, the later ones average (10 - 4) / 2
            // = 3 s, printed as 3000.0 ms.
            var rest = (Seconds - FirstGameSeconds) / (Games - 1);
            sb.Append(c, $" (first game {FirstGameSeconds * 1000:F1} ms with JIT warm-up, later games {rest * 1000:F1} ms)");
        }
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, string label, RoundStats s)
    {
        var c = CultureInfo.InvariantCulture;
        // 100.0 keeps the division from truncating: 1 round of 8 gives 12.5%. With no rounds a
        // dash is printed, as there is nothing to divide by.
        string Pct(int n) => s.Count == 0 ? "-" : (100.0 * n / s.Count).ToString("F1", c) + "%";
        string Mean(long total, string format) => s.Count == 0 ? "-" : ((double)total / s.Count).ToString(format, c);
        // The widths match the headings in Format and must change with them; a longer value is not
        // cut but pushes the rest of its row to the right.
        sb.Append(c, $"{label,5}  {s.Count,6}  {Mean(s.Score, "N0"),10} | {Pct(s.ByCondition[0]),7}  {Pct(s.ByCondition[1]),8}  {Pct(s.ByCondition[2]),6} | ");
        sb.Append(c, $"{Pct(s.Stars[0]),6}  {Pct(s.Stars[1]),6}  {Pct(s.Stars[2]),6}  {Pct(s.Stars[3]),6} | {Mean(s.Coins, "F1"),5}  {Mean(s.Freezes, "F2"),7}\n");
    }

    private sealed class RoundStats
    {
        public int Count;
        public long Score;
        public long Coins;
        public long Freezes;
        public int UnknownCondition;
        public readonly int[] ByCondition = new int[3];
        public readonly int[] Stars = new int[4];

        public void Add(RoundRecord r)
        {
            Count++;
            Score += r.Score;
            Coins += r.Coins;
            Freezes += r.Freezes;
            // IndexOf gives -1 for a condition not listed, so each round lands in exactly one
            // counter and the shares add up to less than 100% if any is unknown.
            var k = Array.IndexOf(Conditions, r.Condition);
            if (k >= 0) ByCondition[k]++;
            else UnknownCondition++;
            // Clamping keeps the index inside the array: 5 stars count as 3, and -1 as 0.
            Stars[Math.Clamp(r.Stars, 0, 3)]++;
        }
    }
}
