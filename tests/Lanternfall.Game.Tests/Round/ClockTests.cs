/*
 * Checks the round clock at a table stepped frame by frame, at about 60 frames a second: its
 * length per round, when it starts, what freezes and the settings panel do to it, and how it ends
 * the round. Most tests set or read the clock's fields directly and step a counted number of
 * frames around the moment of interest.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Round;

public class ClockTests
{
    /// <summary>
    /// The start time is 90 seconds less five for each round: 90 - 5 × 10 = 40 for round 10.
    /// </summary>
    [Theory]
    [InlineData(1, 85f)]
    [InlineData(2, 80f)]
    [InlineData(10, 40f)]
    public void Each_round_runs_five_seconds_shorter(int round, float seconds)
    {
        var p = new PlayTable(new SeededRandom(1), round, start: false);
        p.T.Step();
        Assert.Equal(seconds, p.Clock.currentRoundTime);
        Assert.False(p.Clock.startCountdown);
        // The countdown waits for the deal to finish, and one further frame is needed for the
        // clock to notice.
        p.StepUntil(() => p.Slots.spawnComplete, 120);
        p.T.Step();
        Assert.True(p.Clock.startCountdown);
        Assert.True(p.Clock.currentRoundTime < seconds);
    }

    [Fact]
    public void A_bought_freeze_stops_the_clock_five_seconds_and_resumes_from_the_whole_second()
    {
        // 25 coins pay for one freeze at 20. The 5 left cannot meet the next price of 30, so the
        // second tap below changes nothing but still clicks.
        var p = new PlayTable(new SeededRandom(1), coins: 25);
        p.Clock.currentRoundTime = 47.6f;
        p.T.Game.Tap(p.T.Object("FreezeButton"));
        Assert.Equal(5, StaticValues.TotalCoins);
        Assert.Equal("30", p.Clock.CoinPriceTextMesh!.Text);
        Assert.True(p.Clock.freezeActive);

        p.T.Step(299);
        Assert.Equal(47.6f, p.Clock.currentRoundTime);
        Assert.True(p.T.Object("FreezeOverlay").ActiveSelf);
        // Five seconds are about 300 frames. After 299 the freeze must still hold, and up to three
        // more may pass before it lifts.
        p.StepUntil(() => !p.Clock.freezeActive, 3);
        Assert.Equal(47f, p.Clock.currentRoundTime);
        Assert.False(p.T.Object("FreezeOverlay").ActiveSelf);
        // The time drops from 47.6 to 47 when the freeze lifts, and the display cuts off
        // fractions, so one frame later it already shows 46.
        p.T.Step();
        Assert.Equal("46", p.Clock.TimeTextMesh!.Text);

        p.T.Game.Tap(p.T.Object("FreezeButton"));
        Assert.False(p.Clock.freezeActive);
        Assert.Equal(5, StaticValues.TotalCoins);
        Assert.Equal(2, p.T.Audio.OneShots.Count(s => s.Clip == "buttonPress"));
    }

    [Fact]
    public void A_freeze_bought_while_one_runs_is_charged_and_does_not_lengthen_it()
    {
        var p = new PlayTable(new SeededRandom(1), coins: 100);
        p.Clock.ActivateComboFreezeEffect();
        p.T.Step(60);
        p.Clock.ActivateFreezeEffect();
        Assert.Equal(80, StaticValues.TotalCoins);
        // 60 + 241 = 301 frames finish the first freeze. Had the second purchase restarted it, it
        // would run until about frame 360.
        p.T.Step(241);
        Assert.False(p.Clock.freezeActive);
    }

    [Fact]
    public void The_settings_panel_holds_the_clock_and_a_running_freeze()
    {
        var p = new PlayTable(new SeededRandom(1));
        p.Clock.ActivateComboFreezeEffect();
        p.T.Step(30);
        var time = p.Clock.currentRoundTime;
        var freeze = p.Clock.freezeTimer;

        p.T.Game.Tap(p.T.Object("SettingsButton"));
        p.T.Step(600);
        Assert.True(p.T.Object("SettingsPanel").ActiveSelf);
        Assert.Equal((time, freeze), (p.Clock.currentRoundTime, p.Clock.freezeTimer));

        p.T.Game.Tap(p.T.Object("ResumeButton"));
        // Some 270 frames of the freeze remain after the first 30, so 300 frames use them up and
        // leave the clock time to fall.
        p.T.Step(300);
        Assert.False(p.T.Object("SettingsPanel").ActiveSelf);
        Assert.True(p.Clock.currentRoundTime < time);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_panel()
    {
        var p = new PlayTable(new SeededRandom(1));
        p.T.Game.Input.Press(Key.Escape);
        p.T.Step();
        Assert.True(p.Clock.pauseCountdown);
        p.T.Game.Input.Press(Key.Escape);
        p.T.Step();
        Assert.False(p.Clock.pauseCountdown);
        Assert.False(p.T.Object("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_ends_the_round_once()
    {
        var p = new PlayTable(new SeededRandom(1));
        // Three frames' worth of time, so five steps pass zero and the display has to stop at 0.
        p.Clock.currentRoundTime = 0.05f;
        p.T.Step(5);
        Assert.True(p.End.RoundHasEnded);
        Assert.Equal("Time Has Expired", p.End.RoundEndedCondition);
        Assert.True(StaticValues.CurrentRoundComplete);
        Assert.True(p.Clock.pauseCountdown);
        Assert.Equal("0", p.Clock.TimeTextMesh!.Text);
    }
}
