/*
 * Builds the console commands that list, show, credit and delete players. Showing and deleting
 * accept an id or an e-mail address and share FindAsync to turn it into an id, while granting
 * coins takes an id only. FindAsync does not check a plain id against the store, so each handler
 * must treat the store's own "not found" answer as a refusal. Refusals are thrown as
 * AdminException, which AdminContext.Runs prints.
 */
using System.CommandLine;
using System.Globalization;
using Lanternfall.Server.Auth;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Admin;

/// <summary>admin list-players, player, grant-coins, delete-player.</summary>
internal static class PlayerCommands
{
    public static IEnumerable<Command> Create(AdminContext admin)
    {
        var limit = AdminContext.Whole("--limit", 1, 10_000, "How many, newest first.", fallback: 50);
        var list = new Command("list-players", "Lists the newest players.") { limit };
        admin.Runs(list, async (parse, store) =>
        {
            foreach (var p in await store.ListPlayersAsync((int)parse.GetValue(limit), CancellationToken.None))
                await admin.Output.WriteLineAsync(string.Join('\t', p.Id, p.DisplayName, $"coins {p.Coins}", $"highscore {p.Highscore}",
                    $"games {p.GamesCompleted}", Iso(p.CreatedAt)));
        });
        yield return list;

        var who = new Argument<string>("ID-OR-EMAIL") { Description = "A player id or e-mail address." };
        var show = new Command("player", "Shows one player.") { who };
        admin.Runs(show, async (parse, store) =>
        {
            var id = await FindAsync(store, parse.GetRequiredValue(who));
            // A null profile is how an unknown plain id shows up here, since FindAsync returns
            // such an id unchecked.
            var profile = await store.GetProfileAsync(id, 100, CancellationToken.None) ?? throw new AdminException("no such player");
            var u = profile.User;
            // The balance and the sum of the ledger are printed next to each other so that the two
            // can be compared by eye.
            await admin.Output.WriteLineAsync($"id {u.Id}\nname {u.DisplayName}\ncoins {u.Coins}\nledger sum {await store.LedgerSumAsync(u.Id, CancellationToken.None)}\n" +
                $"coins spent {u.CoinsSpent}\nhighscore {u.Highscore}\ngames completed {u.GamesCompleted}\nlogin streak {u.LoginStreak}\n" +
                $"friends {profile.Friends.Count}\nfriend requests {profile.ReceivedRequests.Count}\ncreated {Iso(u.CreatedAt)}");
        });
        yield return show;

        var grantee = new Argument<string>("ID") { Description = "The player id." };
        // The lower bound of 1 means this command can only add coins; zero and negative amounts
        // are refused at parsing.
        var amount = AdminContext.WholeArgument("AMOUNT", 1, int.MaxValue, "Coins to add.");
        var reason = AdminContext.Text("--reason", 100, "Ledger reason (default: admin grant).", required: false);
        var grant = new Command("grant-coins", "Adds coins to a player's balance.") { grantee, amount, reason };
        admin.Runs(grant, async (parse, store) =>
        {
            var id = parse.GetRequiredValue(grantee);
            var r = await store.AddCoinsAsync(id, parse.GetValue(amount), parse.GetValue(reason) ?? "admin grant",
                DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
            // The coins were added only if the outcome is Done. NoUser gets its own message, and
            // any other outcome is reported as a balance that cannot grow that far.
            if (r.Outcome != CoinOutcome.Done)
                throw new AdminException(r.Outcome == CoinOutcome.NoUser ? "no such player" : "the balance cannot grow that far");
            await admin.Output.WriteLineAsync($"{id} now has {r.TotalCoins} coins");
        });
        yield return grant;

        var forgotten = new Argument<string>("ID-OR-EMAIL") { Description = "A player id or e-mail address." };
        var confirm = new Option<bool>("--yes") { Description = "Confirms: the player and every row of theirs are deleted for good." };
        var delete = new Command("delete-player", "Deletes a player and all their rows (their right to be forgotten).") { forgotten, confirm };
        admin.Runs(delete, async (parse, store) =>
        {
            var id = await FindAsync(store, parse.GetRequiredValue(forgotten));
            // The confirmation is checked after the lookup, so an unknown e-mail address is
            // reported as such even without --yes. Nothing has been deleted at this point.
            if (!parse.GetValue(confirm))
                throw new AdminException("deleting a player cannot be undone; add --yes to confirm");
            var rows = await store.DeletePlayerAsync(id, CancellationToken.None);
            // Zero deleted rows is the sign of an unknown plain id, which FindAsync lets through.
            if (rows == 0)
                throw new AdminException("no such player");
            await admin.Output.WriteLineAsync($"deleted player {id} ({rows} rows)");
        });
        yield return delete;
    }

    /// <summary>
    /// Text containing '@' is normalized and looked up as an e-mail address; anything else is
    /// returned as the id without asking the store. The null check covers both branches, but only a
    /// failed e-mail lookup can trigger it.
    /// </summary>
    private static async Task<string> FindAsync(IGameStore store, string key) =>
        (key.Contains('@') ? await store.FindUserIdByEmailAsync(EmailAddresses.Normalize(key), CancellationToken.None) : key)
            ?? throw new AdminException("no such player");

    /// <summary>
    /// The T and Z are copied literally, and Z is true because FromUnixTimeMilliseconds yields a
    /// UTC time. Fractions of a second are dropped: 1500 becomes 1970-01-01T00:00:01Z.
    /// </summary>
    internal static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}
