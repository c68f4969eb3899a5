using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lanternfall.Game.State;

/// <summary>
/// The game's shared state (<see cref="StaticValues"/>, <see cref="BackendData"/>, <see cref="RoundDeal"/>) of one
/// context. The game runs in the process's own; a replay installs a fresh one on its thread for its synchronous run,
/// so replays run side by side on many threads and never touch the state of a game running in the same process.
/// </summary>
public sealed class GameState
{
    private static readonly GameState Process = new();
    [ThreadStatic] private static GameState? _installed;

    public readonly SharedValues Values = new();
    public readonly EconomyValues Economy = new();
    public readonly DealValues Deal = new();

    /// <summary>The state the code on this thread reads and writes: an installed one, else the process's.</summary>
    public static GameState Current => _installed ?? Process;

    /// <summary>Whether this thread runs on a state of its own rather than the process's.</summary>
    public static bool IsInstalled => _installed != null;

    /// <summary>Makes <paramref name="state"/> this thread's until the returned scope ends; scopes nest.</summary>
    public static InstalledState Install(GameState state)
    {
        var previous = _installed;
        _installed = state;
        return new InstalledState(previous);
    }

    /// <summary>Ends an <see cref="Install"/>: the thread goes back to the state it had before.</summary>
    public readonly struct InstalledState(GameState? previous) : IDisposable
    {
        public void Dispose() => _installed = previous;
    }

    /// <summary>A deep copy: arrays are copied, so writing into one's lists leaves the other's alone.</summary>
    public GameState Copy()
    {
        var copy = new GameState();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Takes on every value of <paramref name="other"/>, arrays copied.</summary>
    public void CopyFrom(GameState other)
    {
        FieldCopy<SharedValues>.Copy(other.Values, Values);
        FieldCopy<EconomyValues>.Copy(other.Economy, Economy);
        FieldCopy<DealValues>.Copy(other.Deal, Deal);
    }

    private static class FieldCopy<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T> where T : class
    {
        private static readonly FieldInfo[] Fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);

        public static void Copy(T from, T to)
        {
            foreach (var f in Fields)
            {
                var value = f.GetValue(from);
                f.SetValue(to, value is Array a ? a.Clone() : value);
            }
        }
    }
}
