/*
 * Plays complete ten-round games through the splash, menu and game scenes, with seeded random
 * sources so that a run can be repeated. The first test taps the panels itself and adds a fresh
 * AutoPlayer in each round for the cards; the second leaves everything to an AutoPilot and reads
 * the rounds it noted. Score, coins and round number travel between scenes in the static
 * StaticValues, so a value must be read before the tap that moves the game on.
 */
using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Round;

public class TenRoundGameTests
{
    [Fact]
    public void A_whole_game_from_the_splash_scene_back_to_the_menu_by_taps_only()
    {
        var t = new TestGame(new SeededRandom(2024)).Load(SplashSceneBuilder.Name);
        t.Step();
        t.Game.Tap(t.Object("AcceptButton"));
        t.StepSeconds(1.1f);
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        t.Game.Tap(t.Object("GamesClose"));
        t.Game.Tap(t.Object("PlayButton"));
        t.Step(2);

        var scores = new List<int>();
        var coinsBefore = 0;
        for (var round = 1; round <= 10; round++)
        {
            Assert.Equal(GameSceneBuilder.Name, t.Game.Scenes.ActiveScene);
            Assert.Equal(round, StaticValues.RoundNumber);
            Assert.Equal(round.ToString(CultureInfo.InvariantCulture), t.Object("RoundText").GetComponent<TextLabel>()!.Text);
            // Read before any card is played, this is the total from earlier rounds; the checks
            // after the round compare against it.
            var carried = StaticValues.CurrentScore;
            // The computer plays the cards by tapping them; the test taps the panels' buttons.
            t.Game.Scene.CreateObject("Player").AddBehaviour(new AutoPlayer());
            var end = t.Find<EndOfRoundControl>();
            // At 60 steps a second the limit is 100 seconds of game time; a round that hangs then
            // fails on the next line with its number.
            for (var frame = 0; frame < 6000 && !end.uiPanelOpen; frame++) t.Step();
            Assert.True(end.RoundHasEnded, $"round {round} did not end");
            t.Step(2);
            // In round 2 the rating request comes first, and the result panel opens only after it
            // is closed.
            if (round == 2)
            {
                Assert.True(t.Object("RateGamePanel").ActiveSelf);
                t.Game.Tap(t.Object("CloseRateButton"));
                t.Step();
            }
            Assert.True(t.Object("RoundCompletePanel").ActiveSelf);
            var score = t.Find<ScoreControl>();
            // Despite its name, thisRoundScore still holds the carried total here; the round's own
            // points are in CurrentRoundScore.
            Assert.Equal(carried, score.thisRoundScore);
            scores.Add(score.CurrentRoundScore);
            Assert.True(StaticValues.TotalCoins >= coinsBefore + 5, "every finished round credits its coins");
            coinsBefore = StaticValues.TotalCoins;

            t.Game.Tap(t.Object(round < 10 ? "NextRoundButton" : "ReplayButton"));
            t.Step(2);
            // Carrying 300 into a round that scores 120 must give 420. Round 10 is left out
            // because its replay button resets the total to 0.
            if (round < 10) Assert.Equal(carried + scores[^1], StaticValues.CurrentScore);
        }

        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        Assert.Equal((1, 0, 0, false), (StaticValues.RoundNumber, StaticValues.CurrentScore, StaticValues.TotalCoins, StaticValues.CurrentRoundComplete));
        Assert.Equal(1, t.Settings.GetInt("GameRated"));
        Assert.All(scores, s => Assert.True(s > 0));
        Assert.Single(t.Game.Scene.Objects, o => o.Name == "Music" && !o.IsDestroyed);
    }

    [Fact]
    public void The_pilot_plays_whole_games_and_notes_every_round()
    {
        var t = new TestGame(new SeededRandom(7));
        t.Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        t.Settings.SetInt("GameRated", 0);
        // Added before the menu is loaded, so the pilot has to outlive that load and the later
        // ones.
        var pilot = t.Game.Scene.CreateObject("Pilot").AddBehaviour(new AutoPilot { GamesToPlay = 2 });
        t.Load(MenuSceneBuilder.Name);
        for (var i = 0; i < 200_000 && !pilot.Done; i++) t.Step();

        Assert.True(pilot.Done, $"{pilot.Rounds.Count} rounds, in {t.Game.Scenes.ActiveScene}, round {StaticValues.RoundNumber}");
        // The exact sequence 1 to 10 twice catches a round that is skipped, repeated or noted out
        // of order.
        Assert.Equal(Enumerable.Range(1, 10).Concat(Enumerable.Range(1, 10)), pilot.Rounds.Select(r => r.Round));
        Assert.All(pilot.Rounds, r => Assert.Contains(r.Condition, new[] { "Time Has Expired", "No Moves Left", "All Towers Complete" }));
        Assert.Equal(1, t.Settings.GetInt("GameRated"));
    }
}
