/*
 * Checks how a backend reply gets from a task to the game: Unguarded and Guarded put the outcome
 * on a FrameQueue, and it takes effect only when a frame or Drain empties that queue. The tests
 * wait until the queue holds something before draining it, since the task may finish on another
 * thread. The rest check which BackendValue entries can be read as text.
 */
namespace Lanternfall.Engine.Tests;

public class FrameContinuationTests
{
    private sealed class Lines : ILog
    {
        public readonly List<string> All = new();
        public void Log(string line) => All.Add(line);
    }

    [Fact]
    public async Task A_continuation_runs_on_the_next_frame_not_on_the_replying_thread()
    {
        var log = new Lines();
        var game = new GameRuntime(new PlatformServices
        {
            Settings = new MemorySettingsStore(), Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(1), Log = log,
        });
        // With this option SetResult does not run the task's continuations inline on the thread
        // that replies.
        var reply = new TaskCompletionSource<BackendValue>(TaskCreationOptions.RunContinuationsAsynchronously);
        string? seen = null;
        reply.Task.Unguarded(game.FrameQueue, v => seen = v.TryText("totalCoins", out var t) ? t : "?");
        await Task.Run(() => reply.SetResult(BackendValue.From(new Dictionary<string, object?> { ["totalCoins"] = 300 })));
        while (game.FrameQueue.Count == 0) await Task.Yield();
        // The reply is queued by now, but its callback must wait for the frame.
        Assert.Null(seen);
        game.Frame(1f / 60);
        Assert.Equal("300", seen);
    }

    [Fact]
    public async Task Guarded_failures_log_each_inner_error_with_its_code()
    {
        var log = new Lines();
        var queue = new FrameQueue();
        // Stays false only if neither the failed nor the cancelled task reaches the success
        // callback.
        var read = false;
        var failed = Task.FromException<BackendValue>(new AuthException(AuthError.WrongPassword, "INVALID_LOGIN_CREDENTIALS"));
        failed.Guarded(queue, log, "check reward canceled.", "check reward encounted an error.", _ => read = true, authErrors: true);
        while (queue.Count < 1) await Task.Yield();
        queue.Drain(log);
        Task.FromCanceled<BackendValue>(new CancellationToken(true)).Guarded(queue, log, " check reward canceled.", "x", _ => read = true);
        while (queue.Count < 1) await Task.Yield();
        queue.Drain(log);
        Assert.False(read);
        // The failure gives two lines, its message and then the error's code and text; the
        // cancellation gives only its own message, leading space included.
        Assert.Equal(["check reward encounted an error.", "AuthError.WrongPassword: INVALID_LOGIN_CREDENTIALS", " check reward canceled."], log.All);
    }

    public static TheoryData<object?, string> TextForms => new()
    {
        { "a text", "a text" },
        { 42, "42" },
        { -7L, "-7" },
        { true, "True" },
        { false, "False" },
    };

    [Theory, MemberData(nameof(TextForms))]
    public void Scalars_read_as_their_text_form(object? value, string text)
    {
        Assert.True(BackendValue.From(new Dictionary<string, object?> { ["k"] = value }).TryText("k", out var t));
        Assert.Equal(text, t);
    }

    [Fact]
    public void Missing_null_and_nested_values_have_no_text()
    {
        var v = BackendValue.From(new Dictionary<string, object?> { ["n"] = null, ["m"] = new Dictionary<string, object?>(), ["l"] = new[] { "a" } });
        Assert.False(v.TryText("absent", out _));
        Assert.False(v.TryText("n", out _));
        Assert.False(v.TryText("m", out _));
        Assert.False(v.TryText("l", out _));
        Assert.False(v.TryInt("l", out _));
        // A list has no text or integer form but can still be fetched as a value and read through
        // Items.
        Assert.True(v.TryGet("l", out var list) && list.IsList && list.Items.Count == 1);
    }
}
