/*
 * Polls the shared StaticValues every frame and copies them into the labels, rewriting the name
 * and best score only when the source holds a different string object.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Shell;

/// <summary>The player's name, best score and coin balance at the top of the menu.</summary>
public sealed class PlayerBar : Behaviour
{
    public TextLabel? NameText;
    public TextLabel? BestText;
    public TextLabel? CoinsText;

    private readonly NumberText _coins = new();
    /// <summary>
    /// Keeps the score without its prefix: the label's own text starts with "Best ", so it could
    /// not be compared by reference with the source.
    /// </summary>
    private string _best = "";

    public override void Update()
    {
        if (NameText != null && !ReferenceEquals(NameText.Text, StaticValues.DisplayName)) NameText.Text = StaticValues.DisplayName;
        if (BestText != null && !ReferenceEquals(_best, StaticValues.PersonalHighscore))
        {
            _best = StaticValues.PersonalHighscore;
            BestText.Text = "Best " + _best;
        }
        _coins.Show(CoinsText, StaticValues.TotalCoins);
    }
}
