/*
 * Offers two console commands over the economy values. Both start from an Economy built on the
 * opened store and the configuration, whose CurrentAsync gives the values in force. The setter
 * tries its change on a copy of them and writes to the store only if the result passes.
 */
using System.CommandLine;
using Lanternfall.Server.Functions;

namespace Lanternfall.Server.Admin;

/// <summary>admin set-economy, show-economy: the prices and rewards every client reads from getSettings.</summary>
internal static class EconomyCommands
{
    public static IEnumerable<Command> Create(AdminContext admin)
    {
        var key = new Argument<string>("KEY") { HelpName = "KEY", Description = "One of: " + string.Join(' ', Economy.Defaults.Keys) };
        // A key outside the known set is refused while the command line is parsed, so the handler
        // below never runs with one.
        key.AcceptOnlyFromAmong([.. Economy.Defaults.Keys]);
        var value = AdminContext.WholeArgument("VALUE", 0, Economy.MaxPayment, "The new value.");
        var set = new Command("set-economy", "Sets one economy value for every player.") { key, value };
        admin.Runs(set, async (parse, store) =>
        {
            var (k, v) = (parse.GetRequiredValue(key), parse.GetValue(value));
            // The new value is laid over a copy of the current ones because Unpayable judges the
            // whole set together; the store is untouched until that check returns null.
            var next = new Dictionary<string, long>(await new Economy(store, admin.Configuration).CurrentAsync(CancellationToken.None)) { [k] = v };
            if (Economy.Unpayable(next) is { } why)
                throw new AdminException($"{k} {v} could never be paid: {why}");
            await store.SetEconomyAsync(k, v, CancellationToken.None);
            await admin.Output.WriteLineAsync($"{k} = {v}");
        });
        yield return set;

        var show = new Command("show-economy", "Prints the economy values in force.");
        admin.Runs(show, async (_, store) =>
        {
            foreach (var (k, v) in await new Economy(store, admin.Configuration).CurrentAsync(CancellationToken.None))
                await admin.Output.WriteLineAsync($"{k} = {v}");
        });
        yield return show;
    }
}
