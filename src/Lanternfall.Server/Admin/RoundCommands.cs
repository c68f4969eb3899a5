/*
 * Builds a console command that lists rejected rounds, two lines for each: identifying details
 * first, then the indented reason. The option's bounds are enforced at parsing, and RejectedAsync
 * reads the rows through the store's IRoundStore side.
 */
using System.Globalization;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Admin;

/// <summary>admin rejected-rounds: the newest rounds whose replay did not end as the client showed, with the reason.</summary>
internal static class RoundCommands
{
    public static IEnumerable<System.CommandLine.Command> Create(AdminContext admin)
    {
        var limit = AdminContext.Whole("--limit", 1, 1000, "How many rounds, newest first.", fallback: 20);
        var rejected = new System.CommandLine.Command("rejected-rounds",
            "Lists the newest rejected rounds: when, whose, which round of which game, why, and the record's size.") { limit };
        admin.Runs(rejected, (parse, store) => RejectedAsync(store, (int)parse.GetValue(limit), admin.Output));
        yield return rejected;
    }

    private static async Task RejectedAsync(IGameStore store, int limit, TextWriter output)
    {
        var rounds = await ((IRoundStore)store).RejectedRoundsAsync(limit, CancellationToken.None);
        if (rounds.Count == 0)
            await output.WriteLineAsync("no rejected rounds");
        foreach (var r in rounds)
        {
            // A round without a submission time is dated by its start instead.
            var at = DateTimeOffset.FromUnixTimeMilliseconds(r.SubmittedAt ?? r.StartedAt).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
            // The size is worked out from the text length at three bytes for four characters, as
            // in Base64: 400 characters print as 300 bytes.
            await output.WriteLineAsync(string.Join('\t', r.Id, at, r.UserId, $"round {r.Round} of game {r.GameId}", $"{r.Record.Length * 3 / 4} bytes"));
            await output.WriteLineAsync("    " + r.Reason);
        }
    }
}
