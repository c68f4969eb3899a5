/*
 * Checks what ScoreControl adds, takes away and shows for moves, wrong moves, fallen towers,
 * streaks and undos. Some tests play rigged cards through PlayTable, while others set the score
 * fields directly and call the control. Labels are read from the scene by object name, so amounts
 * are compared as the text on screen. Where the carried score matters, StaticValues.CurrentScore
 * is set first, because it is static and shared between games.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class ScoringTests
{
    /// <summary>
    /// Returns the texts in scene order without filtering by position, so a caller that wants the
    /// newest label takes the last one.
    /// </summary>
    private static List<string> Labels(PlayTable p, string name) =>
        p.T.Game.Scene.Objects.Where(o => o.Name == name).Select(o => o.GetComponentInChildren<TextLabel>()!.Text).ToList();

    [Fact]
    public void Round_three_moves_score_by_combo_step()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7, 1), [3] = Card(8), [4] = Card(9, 1) };
        var p = new PlayTable(Deck(field, StockTopDown(3, Card(5, 3))), round: 3);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The label is read straight after the tap, before Settle gives it time to vanish.
            p.T.Game.Tap(p.FieldCard(1, i));
            seen.Add(Labels(p, "MoveScoreLabel").Last());
            p.Settle();
        }
        Assert.Equal(6000, p.Score.baseScoreValue);
        Assert.Equal(new[] { "6000", "12000", "18000", "24000" }, seen);
        // Move n pays n times the base: 6000 + 12000 + 18000 + 24000 = 60000. The suits alternate,
        // so no streak bonus is mixed in.
        Assert.Equal(60000, p.Score.CurrentRoundScore);
        Assert.Equal("60000", p.T.Object("ScoreText").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_penalty_floors_the_round_at_zero_and_an_undo_after_it_still_takes_the_whole_move()
    {
        var p = new PlayTable(new SeededRandom(4));
        StaticValues.CurrentScore = 0;
        p.Score.thisRoundScore = 300000;
        p.Score.CurrentRoundScore = 15000;
        p.Score.LastAddedScore = 8800;
        // 15000 - 20000 would be negative, so the round stops at 0, yet the label still shows the
        // full 20000.
        p.Score.ReduceScoreForWrongMove(p.FieldCard(1, 0));
        Assert.Equal(0, p.Score.CurrentRoundScore);
        Assert.Equal(new[] { "-20000" }, Labels(p, "WrongMoveLabel"));
        Assert.Equal(ScoreControl.Red, p.T.Game.Scene.Find("WrongMoveLabel")!.GetComponentInChildren<TextLabel>()!.Color);

        // The undo subtracts the whole last move without that floor: 0 - 8800 = -8800, and the
        // text shows 300000 - 8800 = 291200. That uses up the last added score, so a second undo
        // changes nothing.
        p.Score.UndoScore();
        p.T.Step();
        Assert.Equal(-8800, p.Score.CurrentRoundScore);
        Assert.Equal("291200", p.T.Object("ScoreText").GetComponent<TextLabel>()!.Text);
        p.Score.UndoScore();
        Assert.Equal(-8800, p.Score.CurrentRoundScore);
    }

    [Fact]
    public void Towers_pay_by_the_order_they_fall_and_show_at_their_markers()
    {
        var p = new PlayTable(new SeededRandom(4));
        // Tower 3 falls first and pays 50000, so the amount follows the order and not the tower
        // number.
        foreach (var tower in new[] { 3, 1, 2 }) p.Score.AddTowerClearScore(tower);
        var labels = p.T.Game.Scene.Objects.Where(o => o.Name == "TowerClearLabel").ToList();
        Assert.Equal(new[] { "50000", "100000", "150000" }, labels.Select(l => l.GetComponentInChildren<TextLabel>()!.Text));
        Assert.Equal(new[] { 3, 1, 2 }.Select(t => p.T.Object($"TowerPosition_{t}").Position.X), labels.Select(l => l.Position.X));
        Assert.Equal(300000, p.Score.CurrentRoundScore);
    }

    [Fact]
    public void A_streak_bonus_is_taken_back_with_its_move()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7), [3] = Card(8) };
        var p = new PlayTable(Deck(field, StockTopDown(1, Card(5))), coins: 50);
        for (var i = 0; i < 3; i++) p.TapCard(1, i);
        // The moves pay 4400 + 8800 + 13200 = 26400, and three hearts in a row add 22000. The undo
        // removes 13200 + 22000, leaving the first two moves.
        Assert.Equal(48400, p.Score.CurrentRoundScore);
        p.TapUndo();
        Assert.Equal(13200, p.Score.CurrentRoundScore);
    }

    [Fact]
    public void The_score_label_starts_from_the_carried_score_and_floating_labels_rise_and_vanish()
    {
        StaticValues.CurrentScore = 950000;
        var t = new TestGame(new SeededRandom(1));
        // Set again between building the game and loading the scene, so the label is sure to start
        // from this value.
        StaticValues.CurrentScore = 950000;
        t.Load(Scenes.GameSceneBuilder.Name).Step();
        Assert.Equal("950000", t.Object("ScoreText").GetComponent<TextLabel>()!.Text);

        var score = t.Find<ScoreControl>();
        score.AddScore(1, null);
        var label = t.Object("MoveScoreLabel");
        t.Step(15);
        Assert.Equal(0.25f, label.Position.Y, 3);
        t.Step(15);
        Assert.True(label.IsDestroyed);
    }
}
