/*
 * Gives a DesktopNotifier a bus path under /nonexistent and shows the same message twice,
 * collecting its log in memory.
 */
using Lanternfall.Engine;
using Lanternfall.Services.Push;

namespace Lanternfall.Services.Tests;

public class DesktopNotifierTests
{
    private sealed class Lines : ILog
    {
        public readonly List<string> All = [];
        public void Log(string line) => All.Add(line);
    }

    [Fact]
    public async Task Without_a_notification_service_a_message_is_one_log_line_and_no_fault()
    {
        var log = new Lines();
        using var notifier = new DesktopNotifier(log, "unix:path=/nonexistent/lanternfall-test-bus");
        var message = new PushMessage("Lanternfall", "Gift", "250 free coins", "Free Coins:250");
        Assert.False(await notifier.ShowAsync(message));
        // The second attempt must fail as quietly as it can: Assert.Single below rejects a log
        // that gained another line.
        Assert.False(await notifier.ShowAsync(message));
        Assert.StartsWith("No desktop notification service", Assert.Single(log.All));
    }
}
