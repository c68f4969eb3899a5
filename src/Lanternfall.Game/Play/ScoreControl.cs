/*
 * Keeps the round's points apart from the total carried in from earlier rounds and shows their sum
 * in the score label. A move calls AddScore first, which starts LastAddedScore afresh; suit and
 * tower bonuses then add to it, so UndoScore can take the whole move back in one subtraction.
 * Points enter the round score at once, while Spawn only puts a floating label on the field, so a
 * missing template changes nothing in the count.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The round's points: moves by combo and round, suit streaks, cleared towers, wrong-move penalties.</summary>
public sealed class ScoreControl : Behaviour
{
    public TextLabel? ScoreTextMesh;
    public SceneObject[] TowerPositions = new SceneObject[3];
    public Template? MoveScoreTemplate;
    public Template? TowerClearTemplate;
    public Template? ColorComboTemplate;
    public Template? WrongMoveTemplate;
    public int CurrentRoundScore;
    /// <summary>
    /// The total carried into the round, read once in Start; CurrentRoundScore holds only what this
    /// round adds.
    /// </summary>
    public int thisRoundScore;
    public int CurrentMoveScore;
    public int baseScoreValue = 3600;
    public int baseColorComboScore = 22000;
    public int baseTowerClearedScore = 50000;
    public int baseWrongMoveScore = 20000;
    public int LastAddedScore;
    public int towersCleared;

    private readonly NumberText _shown = new();

    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);

    public override void Start()
    {
        thisRoundScore = StaticValues.CurrentScore;
        // Round 2 gives 3600 + 1600 = 5200 a move, so a combo of 3 there earns 15600.
        baseScoreValue = 3600 + 800 * StaticValues.RoundNumber;
    }

    public override void Update() => _shown.Show(ScoreTextMesh, CurrentRoundScore + thisRoundScore);

    public override int StepsAtRest(int most, float deltaTime) => _shown.Shows(ScoreTextMesh, CurrentRoundScore + thisRoundScore) ? most : 0;

    public void AddScore(int combo, SceneObject? position)
    {
        CurrentMoveScore = baseScoreValue * combo;
        // Assigned, not added: this drops the previous move's sum, so bonuses for a move must come
        // after this call.
        LastAddedScore = CurrentMoveScore;
        CurrentRoundScore += CurrentMoveScore;
        Spawn(MoveScoreTemplate, At(position), CurrentMoveScore.ToString(CultureInfo.InvariantCulture), null);
    }

    public void AddColorComboScore(int combo, string colorValue, SceneObject? position)
    {
        CurrentRoundScore += baseColorComboScore;
        LastAddedScore += baseColorComboScore;
        var at = At(position);
        var label = Spawn(ColorComboTemplate, at with { Y = at.Y + 4 }, baseColorComboScore.ToString(CultureInfo.InvariantCulture), Red);
        label?.GetComponentInChildren<Animator>()?.SetTrigger(colorValue);
    }

    public void AddTowerClearScore(int towerNumber)
    {
        towersCleared++;
        // The bonus grows with each tower: 50000, then 100000, then 150000.
        var bonus = baseTowerClearedScore * towersCleared;
        CurrentRoundScore += bonus;
        LastAddedScore += bonus;
        // Tower numbers count from 1; any other number still earns the bonus, but its label
        // appears at the origin.
        var marker = towerNumber is >= 1 and <= 3 ? TowerPositions[towerNumber - 1] : null;
        Spawn(TowerClearTemplate, At(marker), bonus.ToString(CultureInfo.InvariantCulture), Green);
    }

    public void ReduceScoreForWrongMove(SceneObject? position)
    {
        // The penalty stops at zero: 15000 points less 20000 leave 0, though the label still reads
        // -20000.
        CurrentRoundScore = Math.Max(0, CurrentRoundScore - baseWrongMoveScore);
        Spawn(WrongMoveTemplate, At(position), (-baseWrongMoveScore).ToString(CultureInfo.InvariantCulture), Red);
    }

    public void UndoScore()
    {
        CurrentRoundScore -= LastAddedScore;
        LastAddedScore = 0;
    }

    private static Vector2 At(SceneObject? position) => position?.Position ?? Vector2.Zero;

    private SceneObject? Spawn(Template? template, Vector2 at, string text, Color? colour)
    {
        if (template == null) return null;
        var label = Scene.Instantiate(template, at);
        var textLabel = label.GetComponentInChildren<TextLabel>();
        if (textLabel != null)
        {
            textLabel.Text = text;
            // A null colour keeps the one the template came with.
            if (colour is Color c) textLabel.Color = c;
        }
        return label;
    }
}
