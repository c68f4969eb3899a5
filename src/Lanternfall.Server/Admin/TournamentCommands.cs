/*
 * Builds the console commands that create and list tournaments. Creation is checked in two stages:
 * validators refuse a malformed reward list or a wrong mix of --end and --hours at parsing, then
 * the handler works out the actual times and compares them. The handler relies on those validators
 * having run. Times are stored as Unix milliseconds and printed through PlayerCommands.Iso.
 */
using System.CommandLine;
using System.Globalization;
using System.Security.Cryptography;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Storage;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Admin;

/// <summary>admin create-tournament, list-tournaments.</summary>
internal static class TournamentCommands
{
    public static IEnumerable<Command> Create(AdminContext admin)
    {
        var name = AdminContext.Text("--name", 64, "The name players see.", required: true);
        var fee = AdminContext.Whole("--fee", 0, Economy.MaxValue, "Entry fee in coins.");
        var rankDescription = AdminContext.Text("--rank-description", 256, "What the places win, as players read it.", required: false);
        var rewards = new Option<string>("--rewards") { Description = "Coins for places 1, 2, 3, ... such as 500,300,100.", HelpName = "LIST" };
        // A missing list is read as empty text, which ParseRewards accepts as no rewards; only a
        // null result is an error.
        rewards.Validators.Add(r =>
        {
            if (ParseRewards(r.GetValueOrDefault<string>() ?? "") is null)
                r.AddError($"--rewards must be whole numbers from 0 to {Economy.MaxValue} separated by commas");
        });
        var start = AdminContext.Time("--start", "When it starts (default: now).");
        var end = AdminContext.Time("--end", "When it ends.");
        // Left out, this option reads as 0, which is below its own minimum; the validator on the
        // command keeps that 0 from being used as a duration.
        var hours = AdminContext.Whole("--hours", 1, 24 * 366, "How long it runs, instead of --end.", required: false);
        var create = new Command("create-tournament", "Creates a tournament.") { name, fee, rankDescription, rewards, start, end, hours };
        create.Validators.Add(r =>
        {
            // Implicit is false only when the option was actually typed, so a value filled in by
            // default does not count as given.
            var hasEnd = r.GetResult(end) is { Implicit: false };
            var hasHours = r.GetResult(hours) is { Implicit: false };
            if (hasEnd == hasHours)
                r.AddError("give either --end or --hours");
        });
        admin.Runs(create, async (parse, store) =>
        {
            var now = DateTimeOffset.UtcNow;
            var from = parse.GetValue(start) ?? now;
            // The hours matter only when --end is absent, and then the validator has made sure
            // they were given. A start of 2026-01-08T00:00:00Z with 48 hours ends at
            // 2026-01-10T00:00:00Z.
            var to = parse.GetValue(end) ?? from.AddHours(parse.GetValue(hours));
            // This can only fail for a typed --end, as --hours is at least 1. With no --start, the
            // end is compared with the current time.
            if (to <= from)
                throw new AdminException("the end must come after the start");
            // Nine random bytes encode to exactly 12 URL-safe characters with no padding.
            var t = new Tournament(Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(9)), parse.GetRequiredValue(name),
                parse.GetValue(fee), parse.GetValue(rankDescription) ?? "", from.ToUnixTimeMilliseconds(), to.ToUnixTimeMilliseconds(),
                ParseRewards(parse.GetValue(rewards) ?? "")!, now.ToUnixTimeMilliseconds());
            await store.CreateTournamentAsync(t, CancellationToken.None);
            await admin.Output.WriteLineAsync($"created tournament {t.Id}");
        });
        yield return create;

        var list = new Command("list-tournaments", "Lists every tournament.");
        admin.Runs(list, async (_, store) =>
        {
            foreach (var t in await store.AllTournamentsAsync(CancellationToken.None))
                await admin.Output.WriteLineAsync(string.Join('\t', t.Id, t.Name, $"fee {t.Fee}", PlayerCommands.Iso(t.StartsAt),
                    PlayerCommands.Iso(t.EndsAt), $"rewards {string.Join(',', t.Rewards)}", t.RankDescription));
        });
        yield return list;
    }

    /// <summary>
    /// Null means the text is malformed, while an empty list means no rewards. "500, 300,100" gives
    /// 500, 300 and 100 in place order; "500,,100" gives null because the empty entry is not a
    /// number.
    /// </summary>
    private static List<long>? ParseRewards(string text)
    {
        var rewards = new List<long>();
        if (text.Length == 0)
            return rewards;
        foreach (var entry in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // NumberStyles.None allows digits only, so a minus sign already fails to parse and
            // just the upper bound needs testing.
            if (!long.TryParse(entry, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) || coins > Economy.MaxValue)
                return null;
            rewards.Add(coins);
        }
        return rewards;
    }
}
