using System.Reflection;
using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>
/// Steps a frame the way <see cref="GameRuntime.Frame"/> does, but measures the bytes each behaviour's Update
/// allocates, so garbage can be traced to a class. It reaches the engine's internal steps by reflection and must
/// follow GameRuntime.Frame if that changes; it is a diagnostic, not the thing measured for time.
/// </summary>
public sealed class AllocationProbe
{
    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private readonly GameRuntime _game;
    private readonly Action<float> _advance;
    private readonly Action<ILog> _drain;
    private readonly Action _startPending;
    private readonly Action _flushDestroyed;
    private readonly Action _applyPending;
    private readonly Action _endInput;
    private readonly FieldInfo _started;

    /// <summary>Bytes and frames with garbage, per source, for each frame group.</summary>
    public Dictionary<string, Dictionary<string, (long Bytes, int Frames)>> Sources { get; } = new();

    public AllocationProbe(GameRuntime game)
    {
        _game = game;
        _advance = Bind<Action<float>>(game.Time, "Advance");
        _drain = Bind<Action<ILog>>(game.FrameQueue, "Drain");
        _startPending = Bind<Action>(game.Scene, "StartPending");
        _flushDestroyed = Bind<Action>(game.Scene, "FlushDestroyed");
        _applyPending = Bind<Action>(game.Scenes, "ApplyPending");
        _endInput = Bind<Action>(game.Input, "EndFrame");
        _started = typeof(Behaviour).GetField("Started", Internal) ?? throw new MissingFieldException("Behaviour.Started");
    }

    private static T Bind<T>(object target, string method) where T : Delegate =>
        (target.GetType().GetMethod(method, Internal) ?? throw new MissingMethodException(target.GetType().Name, method))
            .CreateDelegate<T>(target);

    private readonly List<(string Source, long Bytes)> _frame = new(256);

    /// <summary>One frame; the bytes are filed under <paramref name="groupOf"/>'s answer, asked after the frame.</summary>
    public void Frame(float dt, Func<string> groupOf)
    {
        _frame.Clear();
        Measure("engine: time, queue", () =>
        {
            _advance(dt);
            _drain(_game.Services.Log);
        });
        MeasureStarts(_startPending);
        var list = _game.Scene.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!(bool)_started.GetValue(b)! || !b.IsLive) continue;
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Update();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) _frame.Add((b.GetType().Name + ".Update", bytes));
        }
        Measure("engine: destroy marked", _flushDestroyed);
        var loads = _game.Scenes.LoadCount;
        Measure("engine: load scene", _applyPending);
        if (_game.Scenes.LoadCount == loads) MeasureStarts(_startPending);
        else Measure("engine: start the loaded scene", _startPending);
        _endInput();

        var group = groupOf();
        if (!Sources.TryGetValue(group, out var sources)) Sources[group] = sources = new();
        foreach (var (source, bytes) in _frame)
        {
            sources.TryGetValue(source, out var v);
            sources[source] = (v.Bytes + bytes, v.Frames + 1);
        }
    }

    private readonly List<Behaviour> _unstarted = new();

    /// <summary>A start pass, its bytes filed under the classes whose Start ran in it.</summary>
    private void MeasureStarts(Action step)
    {
        _unstarted.Clear();
        foreach (var b in _game.Scene.Behaviours)
        {
            if (!(bool)_started.GetValue(b)!) _unstarted.Add(b);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes == 0) return;
        var names = _unstarted.Where(b => (bool)_started.GetValue(b)!).Select(b => b.GetType().Name).Distinct().Order().ToList();
        _frame.Add(("Start: " + (names.Count > 4 ? string.Join(", ", names.Take(4)) + ", ..." : string.Join(", ", names)), bytes));
    }

    private void Measure(string source, Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) _frame.Add((source, bytes));
    }
}
