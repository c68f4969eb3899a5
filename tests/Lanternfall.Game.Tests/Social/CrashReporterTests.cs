/*
 * Checks when crash reports may be sent, using the fake reporter that TestGame carries and its
 * counters. The splash scene may start the reporter at once, but sending waits until the privacy
 * terms are accepted and then happens once, even if the scene is loaded again.
 */
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Social;

public class CrashReporterTests
{
    [Fact]
    public void Reports_wait_for_the_privacy_terms_and_go_once_per_run_across_scene_loads()
    {
        var t = new TestGame().Load(SplashSceneBuilder.Name);
        t.StepSeconds(3);
        Assert.True(t.CrashReporter.Starts > 0);
        Assert.Equal(0, t.CrashReporter.Sends);

        t.Game.Tap(t.Object("AcceptButton"));
        t.StepSeconds(2);
        Assert.Equal("MainMenu", t.Game.Scenes.ActiveScene);
        // A second splash load with consent already stored would be the chance for a second send.
        t.Game.Scenes.Load(SplashSceneBuilder.Name);
        t.StepSeconds(2);
        Assert.Equal(1, t.CrashReporter.Sends);
    }

    [Fact]
    public void A_reporter_that_is_not_available_is_logged_once_and_never_started()
    {
        var t = new TestGame();
        t.CrashReporter.Status = "missing";
        t.Load(SplashSceneBuilder.Name).StepSeconds(1);
        // The status is asked for at least 60 times in this second, yet the failure may be logged
        // only once.
        Assert.True(t.CrashReporter.Checks >= 60);
        Assert.Equal(0, t.CrashReporter.Starts);
        Assert.Single(t.Log.Lines, l => l == "Could not resolve all crash reporter dependencies: missing");
    }

    [Fact]
    public void The_signed_in_players_name_is_kept_out_of_reports()
    {
        var t = new TestGame().Load(SplashSceneBuilder.Name);
        t.Step();
        // The name is set after the scene has started, so it must be picked up by later steps, and
        // handed over once although two steps follow.
        StaticValues.DisplayName = "Marigold";
        t.Step(2);
        Assert.Equal(["Marigold"], t.CrashReporter.KeptOut);
    }
}
