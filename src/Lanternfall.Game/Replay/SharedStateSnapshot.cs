using Lanternfall.Game.State;

namespace Lanternfall.Game.Replay;

/// <summary>
/// A copy of the current context's game state, to be put back later: a test's players who take turns in the
/// process's state keep theirs aside with it.
/// </summary>
public sealed class SharedStateSnapshot
{
    private readonly GameState _state;

    private SharedStateSnapshot(GameState state) => _state = state;

    public static SharedStateSnapshot Take() => new(GameState.Current.Copy());

    public void Restore() => GameState.Current.CopyFrom(_state);
}
