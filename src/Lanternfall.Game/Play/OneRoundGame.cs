using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>
/// Marks a game scene that deals one round outside the player's ten-round game (a friend's challenge): its end
/// uploads no game score and asks for no next round; the mode that put it there leads on from the result.
/// </summary>
public sealed class OneRoundGame : Behaviour
{
    /// <summary>What the round is, for the log ("challenge").</summary>
    public string Mode = "";
}
