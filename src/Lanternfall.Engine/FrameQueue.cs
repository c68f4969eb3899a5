using System.Collections.Concurrent;

namespace Lanternfall.Engine;

/// <summary>
/// The one hand-over from other threads to the frame thread. Work posted here runs at the start of the next frame,
/// so a reply's data and its flag land together and no game code needs a lock.
/// </summary>
public sealed class FrameQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action work)
    {
        _pending.Enqueue(work);
        Posted?.Invoke();
    }

    /// <summary>Called on the posting thread after each post: a host resting between frames wakes up for the work.</summary>
    public Action? Posted;

    public int Count => _pending.Count;

    public bool IsEmpty => _pending.IsEmpty;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain(ILog log)
    {
        if (_pending.IsEmpty) return;
        var n = _pending.Count;
        for (var i = 0; i < n && _pending.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // A faulty continuation must not take the frame loop down with it.
                log.Log($"Frame queue work failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
