/*
 * Polls three static lifetime figures each frame and writes a label only when its figure differs
 * from the one last shown. UserData changes those figures on spending, finished games, profiles
 * and sign-out.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>Three lifetime figures: coins spent, best score, games played.</summary>
public sealed class StatisticsPanel : Behaviour
{
    public TextLabel? Stats_TextMesh1;
    public TextLabel? Stats_TextMesh2;
    public TextLabel? Stats_TextMesh3;

    /// <summary>
    /// Starting at -1 makes a figure of 0 count as changed, so the first Update still writes "Total
    /// coins spent: 0".
    /// </summary>
    private int _spent = -1, _best = -1, _games = -1;

    public override void Update()
    {
        // Texts are rebuilt only when a figure changed: no garbage per frame.
        if (Stats_TextMesh1 != null && _spent != StaticValues.stats_TotalCoinsSpent)
        {
            _spent = StaticValues.stats_TotalCoinsSpent;
            Stats_TextMesh1.Text = "Total coins spent: " + _spent;
        }
        if (Stats_TextMesh2 != null && _best != StaticValues.stats_PersonalHighscore)
        {
            _best = StaticValues.stats_PersonalHighscore;
            Stats_TextMesh2.Text = "Highest score: " + _best;
        }
        // While the label is null the remembered figure stays untouched, so a label assigned later
        // is still filled.
        if (Stats_TextMesh3 != null && _games != StaticValues.stats_GamesCompleted)
        {
            _games = StaticValues.stats_GamesCompleted;
            Stats_TextMesh3.Text = "Total games played: " + _games;
        }
    }
}
