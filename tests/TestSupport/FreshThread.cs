namespace Lanternfall.TestSupport;

/// <summary>
/// Runs a piece of a test on a thread of its own and hands back its result, for what keeps state per thread (a
/// runtime's reused scene lists, the game state): the thread starts with none of the test thread's.
/// </summary>
public static class FreshThread
{
    public static T Run<T>(Func<T> run)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("the test's own thread failed", failure);
        return result;
    }
}
