using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Desktop.Host;

/// <summary>The computer playing round after round: from the start with --autoplay, or from a step of an input script.</summary>
public static class DemoPlayer
{
    public static void Start(GameRuntime game) =>
        game.Scene.CreateObject("AutoPilot").AddBehaviour(new AutoPilot { GamesToPlay = int.MaxValue, ThinkFrames = 18, PanelPause = 2.5f });
}
