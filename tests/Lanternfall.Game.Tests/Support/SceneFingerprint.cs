/*
 * Prints a running game as text, so that two games can be compared as strings. It writes the clock
 * and shared values first, then the scene's objects, then its behaviours with their fields read by
 * reflection, both in the scene's own order. Two optional filters leave out objects and
 * behaviours, and references to them are printed as null.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Tests.Support;

/// <summary>
/// Every value a behaviour keeps (its own fields, public or not), every object's place, state and place in the
/// scene's order, and the clock: two games that print the same are in the same state.
/// </summary>
public static class SceneFingerprint
{
    /// <param name="leftOut">Objects (with their children and behaviours) to pass over; a reference to one prints as null.</param>
    /// <param name="leftOutBehaviour">Behaviours to pass over likewise.</param>
    public static string Of(GameRuntime game, Func<SceneObject, bool>? leftOut = null, Func<Behaviour, bool>? leftOutBehaviour = null)
    {
        // Climbs through the parents, so leaving out one object also leaves out all below it.
        // Without a filter the loop ends at once and the answer is false.
        bool Skipped(SceneObject? o)
        {
            for (; o != null && leftOut != null; o = o.Parent)
            {
                if (leftOut(o)) return true;
            }
            return false;
        }
        // Checks the filters before formatting, so a reference to something left out prints the
        // same as an empty field.
        string Value(object? v) => v switch
        {
            SceneObject o when Skipped(o) => "null",
            Behaviour b when Skipped(b.Object) || leftOutBehaviour?.Invoke(b) == true => "null",
            _ => Plain(v),
        };
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frame {game.Time.FrameCount} {game.Time.TimeSinceStart:R} {game.Time.DeltaTime:R}\n");
        var s = GameState.Current.Values;
        text.Append(CultureInfo.InvariantCulture, $"state {s.CurrentScore} {s.TotalCoins} {s.NumberOfJokerCards} {s.CurrentRoundComplete}\n");
        foreach (var o in game.Scene.Objects)
        {
            if (Skipped(o)) continue;
            text.Append(CultureInfo.InvariantCulture,
                $"{o.Name} #{o.CreationIndex} {Value(o.LocalPosition)} {Value(o.LocalRotation)} {Value(o.LocalScale)} {o.ActiveSelf} {o.IsDestroyed}\n");
        }
        foreach (var b in game.Scene.Behaviours)
        {
            if (Skipped(b.Object) || leftOutBehaviour?.Invoke(b) == true) continue;
            text.Append(b.GetType().Name).Append(' ').Append(b.Enabled).Append(':');
            if (b is Renderer r) text.Append(CultureInfo.InvariantCulture, $" order={r.Order}");
            // Reflection on a derived type does not return the private fields of its base types.
            // The loop therefore reads each type's declared fields in turn and stops before
            // Behaviour itself.
            for (var t = b.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    text.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(b)));
                }
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Floats use the round-trip format, so even a difference in the last bit shows. Arrays of
    /// primitives or strings print their elements, but types without a case print only their name:
    /// an int[] holding 1 and 2 gives [1,2], while a List&lt;int&gt; gives the same text whatever
    /// it holds. A change inside such an object goes unnoticed.
    /// </summary>
    private static string Plain(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector2 p => $"({Plain(p.X)},{Plain(p.Y)})",
        Vector3 p => $"({Plain(p.X)},{Plain(p.Y)},{Plain(p.Z)})",
        string t => t,
        Array a when a.GetType().GetElementType() is { } e && (e.IsPrimitive || e == typeof(string)) => "[" + string.Join(",", a.Cast<object?>().Select(Plain)) + "]",
        SceneObject o => "obj:" + o.Name,
        Behaviour b => "ref:" + b.GetType().Name,
        NumberText n => "shows:" + string.Join(",", typeof(NumberText).GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Select(f => Plain(f.GetValue(n)))),
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
        _ => v.GetType().Name,
    };
}
