/*
 * Parses input scripts and plays them into a headless game, one script turn to one game step, then
 * looks at the scene, the score and the AutoPlayer. Scripts the parser should refuse are only
 * parsed, never run.
 */
using Lanternfall.Desktop.Host;
using Lanternfall.Game;
using Lanternfall.Game.Play;

namespace Lanternfall.Desktop.Tests;

public sealed class InputScriptTests
{
    // Play tapped on the menu, as the session bench row does; the computer takes over once the game is up, or never.
    public static TheoryData<string, bool> Sessions => new()
    {
        { "10:tap:0,2.2;40:autoplay:on", true },
        { "10:tap:0,2.2", false },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void An_autoplay_step_lets_the_computer_play_the_game_the_player_started(string steps, bool plays)
    {
        var script = InputScript.Parse(steps, out var error);
        Assert.Null(error);
        var (game, _) = HeadlessScreen.Start(SceneNames.MainMenu);

        // The script runs before the step, so that step already sees its input. The last scripted
        // turn is 40, which leaves over 850 steps to load the scene and score.
        for (var turn = 0; turn < 900; turn++)
        {
            script.Run(turn, game);
            HeadlessScreen.Step(game, 1);
        }

        Assert.Equal(SceneNames.GameScene, game.Scenes.ActiveScene);
        var score = game.Scene.FindObjectOfType<ScoreControl>();
        Assert.NotNull(score);
        // The row without autoplay must stay at zero: the tap alone starts a round but plays
        // nothing.
        Assert.Equal(plays, score.CurrentRoundScore > 0);
        Assert.Equal(plays, game.Scene.FindObjectOfType<AutoPlayer>() != null);
    }

    [Theory]
    [InlineData("5:autoplay:off")]
    [InlineData("5:autoplay")]
    public void An_autoplay_step_other_than_on_is_refused(string steps)
    {
        InputScript.Parse(steps, out var error);

        Assert.NotNull(error);
    }
}
