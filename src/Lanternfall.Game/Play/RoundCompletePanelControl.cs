/*
 * Fills in the result panel from ScoreControl and EndOfRoundControl. Update waits for
 * RoundHasEnded, then has GenerateStarsBasedOnScore write the score, praise and stars once. The
 * button captions and the video icon are set on each Update and depend only on the round number.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The result panel: praise, zero to three stars, the round's points and the game total.</summary>
public sealed class RoundCompletePanelControl : Behaviour
{
    public TextLabel? ReplayButton;
    public TextLabel? NextRoundButton;
    public SpriteRenderer? Star_1;
    public SpriteRenderer? Star_2;
    public SpriteRenderer? Star_3;
    public TextLabel? ScoreDescription;
    public TextLabel? CurrentRoundScore;
    public TextLabel? TotalScore;
    public SceneObject? VideoIcon;
    /// <summary>The panel's title: why the round ended.</summary>
    public TextLabel? Title;
    public TextLabel? RoundCaption;
    public ScoreControl? Score;
    public EndOfRoundControl? Round;
    public bool starsGenerated;

    public override void Start()
    {
        Score = FindObjectOfType<ScoreControl>();
        Round = FindObjectOfType<EndOfRoundControl>();
    }

    public override void Update()
    {
        if (Round != null && Round.RoundHasEnded && !starsGenerated) GenerateStarsBasedOnScore();
        var last = StaticValues.RoundNumber == 10;
        SetText(ReplayButton, last ? "Main Menu" : "Replay");
        SetText(NextRoundButton, last ? "Highscores" : "Next Round");
        VideoIcon?.SetActive(!last);
    }

    public void GenerateStarsBasedOnScore()
    {
        // Without a ScoreControl the round counts as 0 points, which gives "Good!" and no star.
        var s = Score?.CurrentRoundScore ?? 0;
        // The limits are inclusive: 750000 points give two stars, 749999 only one.
        var (praise, stars) = Rate(s);
        SetText(ScoreDescription, praise);
        if (Round != null && Round.RoundEndedCondition.Length > 0) SetText(Title, Round.RoundEndedCondition);
        SetText(RoundCaption, $"Round {StaticValues.RoundNumber} of 10");
        // The tests add up: two stars light the first and the second. Stars not earned keep the
        // colour they had.
        if (stars >= 1) Light(Star_1);
        if (stars >= 2) Light(Star_2);
        if (stars >= 3) Light(Star_3);
        SetText(CurrentRoundScore, s.ToString(CultureInfo.InvariantCulture));
        SetText(TotalScore, (s + (Score?.thisRoundScore ?? 0)).ToString(CultureInfo.InvariantCulture));
        // Closes the gate in Update, so points that change later do not make it rewrite the
        // result.
        starsGenerated = true;
    }

    /// <summary>The praise word and the stars a round's points earn.</summary>
    public static (string Praise, int Stars) Rate(int roundScore) => roundScore switch
    {
        >= 1000000 => ("Outstanding!", 3),
        >= 750000 => ("Excellent!", 2),
        >= 500000 => ("Great!", 1),
        _ => ("Good!", 0),
    };

    private static void Light(SpriteRenderer? star)
    {
        if (star != null) star.Color = Color.White;
    }

    private static void SetText(TextLabel? label, string text)
    {
        // Compares references, not characters. A repeated literal is the same object, so the
        // captions from Update can skip the assignment; an equal but separate string is just
        // assigned again.
        if (label != null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
