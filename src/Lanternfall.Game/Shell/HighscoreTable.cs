using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Shell;

/// <summary>Fills the ten table rows from the shared highscore lists, and says so when there are none.</summary>
public sealed class HighscoreTable : Behaviour
{
    public TextLabel?[] Ranks = new TextLabel?[10];
    public TextLabel?[] Names = new TextLabel?[10];
    public TextLabel?[] Scores = new TextLabel?[10];
    public TextLabel? Empty;

    public override void Update()
    {
        var any = false;
        for (var i = 0; i < 10; i++)
        {
            var name = StaticValues.Highscore_namesList[i];
            any |= name.Length > 0;
            Set(Ranks[i], StaticValues.Highscore_rankList[i]);
            Set(Names[i], name);
            Set(Scores[i], StaticValues.Highscore_scoresList[i]);
            // A row without a player is not drawn at all.
            Ranks[i]?.Object.Parent?.SetActive(name.Length > 0);
        }
        Empty?.Object.SetActive(!any);
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label != null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
