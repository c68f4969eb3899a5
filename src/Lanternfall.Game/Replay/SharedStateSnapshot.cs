using System.Reflection;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Replay;

/// <summary>
/// A copy of the process-wide game state, put back after a replay so that a game running in the same process
/// (a test's players, a tool) finds its state as it left it.
/// </summary>
public sealed class SharedStateSnapshot
{
    private static readonly FieldInfo[] Fields = typeof(StaticValues).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Concat(typeof(BackendData).GetFields(BindingFlags.Public | BindingFlags.Static))
        .Concat(typeof(RoundDeal).GetFields(BindingFlags.Public | BindingFlags.Static))
        .Where(static f => !f.IsLiteral && !f.IsInitOnly).ToArray();

    private readonly object?[] _values = new object?[Fields.Length];

    public static SharedStateSnapshot Take()
    {
        var s = new SharedStateSnapshot();
        for (var i = 0; i < Fields.Length; i++) s._values[i] = Copy(Fields[i].GetValue(null));
        return s;
    }

    public void Restore()
    {
        for (var i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, Copy(_values[i]));
    }

    private static object? Copy(object? value) => value is Array a ? a.Clone() : value;
}
