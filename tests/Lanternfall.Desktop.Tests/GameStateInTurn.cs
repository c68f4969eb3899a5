namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The game keeps its state process-wide: classes that run a headless game take turns, so that one's scene never
/// sees another's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateInTurn
{
    public const string Name = "game state in turn";
}
