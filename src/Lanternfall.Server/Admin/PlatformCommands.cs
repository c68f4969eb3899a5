/*
 * Builds a command that prints stored crash reports and one that queues a push message. The notify
 * handler checks that exactly one target was given, that the target exists and that any coin grant
 * can be read, and only then hands the message to the store, so a refused command leaves nothing
 * behind. Both handlers cast the opened store to the narrower interface they need, which the
 * configured store must therefore implement.
 */
using System.CommandLine;
using System.Globalization;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Admin;

/// <summary>admin crash-reports (the newest crash reports the game sent) and notify (a push message).</summary>
internal static class PlatformCommands
{
    public static IEnumerable<Command> Create(AdminContext admin)
    {
        var limit = AdminContext.Whole("--limit", 1, 1000, "How many reports, newest first.", fallback: 20);
        var reports = new Command("crash-reports", "Lists the newest crash reports: when, which build, which system, the exception's first lines.") { limit };
        // The cast to int loses nothing, because parsing keeps --limit between 1 and 1000.
        admin.Runs(reports, (parse, store) => CrashReportsAsync(store, (int)parse.GetValue(limit), admin.Output));
        yield return reports;

        var topic = AdminContext.Text("--topic", 64, "Send to a topic: All, /topics/users or /topics/all.", required: false);
        var player = AdminContext.Text("--player", 64, "Send to one player, by id.", required: false);
        var title = AdminContext.Text("--title", 100, "The notification's title.", required: true);
        var body = AdminContext.Text("--body", 500, "The notification's text.", required: true);
        var data = AdminContext.Text("--data", 200, "The data string the game gets when opened from it, e.g. \"Free Coins:250\".", required: false);
        var notify = new Command("notify", "Sends a push message to a topic or one player; \"Free Coins:N\" data grants N coins once per player.")
            { topic, player, title, body, data };
        admin.Runs(notify, async (parse, store) =>
        {
            var (to, toPlayer) = (parse.GetValue(topic), parse.GetValue(player));
            // The two tests are equal when both options are missing or both are given, so this one
            // comparison refuses either case and leaves exactly one target below.
            if ((to is null) == (toPlayer is null))
                throw new AdminException("give either --topic or --player");
            if (to is not null && !Functions.PushApi.Topics.Contains(to))
                throw new AdminException($"unknown topic '{to}'; use All, /topics/users or /topics/all");
            if (toPlayer is not null && await store.GetUserAsync(toPlayer, CancellationToken.None) is null)
                throw new AdminException("no such player");
            var text = parse.GetValue(data) ?? "";
            var coins = FreeCoins(text);
            // The prefix tells a topic from a player id in the single audience value that is
            // stored: All becomes "topic:All", and a player id follows "user:".
            var audience = to is not null ? "topic:" + to : "user:" + toPlayer;
            var id = await ((IPushStore)store).AddPushMessageAsync(audience, parse.GetRequiredValue(title), parse.GetRequiredValue(body), text, coins,
                DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
            // Cutting after the first colon removes only the prefix, so "topic:/topics/users" is
            // shown as "/topics/users".
            await admin.Output.WriteLineAsync($"sent message #{id} to {audience[(audience.IndexOf(':') + 1)..]}" + (coins > 0 ? $", {coins} coins once per player" : ""));
        });
        yield return notify;
    }

    /// <summary>
    /// The coins a data string grants, read as the game reads it: "Free Coins" in it, a whole number after the first ":".
    /// A string the game would read as a grant but cannot parse is refused here rather than sent to fail on every device.
    /// </summary>
    private static long FreeCoins(string data)
    {
        // The match is case-sensitive, so "free coins:250" counts as plain data and grants 0.
        if (!data.Contains("Free Coins", StringComparison.Ordinal))
            return 0;
        var colon = data.IndexOf(':');
        // All the text after the first colon has to be the number: "Free Coins:250" gives 250,
        // while "Free Coins:250 today" and "Gift:Free Coins:250" are refused. Spaces around the
        // number are allowed.
        if (colon < 0 || !int.TryParse(data[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 1_000_000)
            throw new AdminException("a \"Free Coins\" data string needs a whole number of 1 to 1000000 coins after its first ':'");
        return n;
    }

    private static async Task CrashReportsAsync(IGameStore store, int limit, TextWriter output)
    {
        var reports = await ((ICrashReportStore)store).RecentCrashReportsAsync(limit, CancellationToken.None);
        if (reports.Count == 0)
            await output.WriteLineAsync("no crash reports");
        foreach (var r in reports)
        {
            await output.WriteLineAsync(string.Join('\t', $"#{r.Id}", Iso(r.CrashedAt), $"version {r.Version}", r.Os));
            // Zero-length lines are dropped before six are taken, so they don't use up the quota;
            // the TrimEnd removes what a Windows line ending leaves after splitting on '\n'.
            foreach (var line in r.Report.Split('\n').Where(l => l.Length > 0).Take(6))
                await output.WriteLineAsync("    " + line.TrimEnd('\r'));
        }
    }

    private static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}
