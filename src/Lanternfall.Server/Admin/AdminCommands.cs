using System.Globalization;
using System.Security.Cryptography;
using Lanternfall.Server.Auth;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Admin;

/// <summary>
/// Studio commands that work directly on the configured database, with the same configuration as the server
/// (appsettings.json, environment, and --Section:Key=value arguments).
/// </summary>
public static class AdminCommands
{
    public const string Help = """
        Lanternfall game backend.

        Serve (configuration from appsettings.json, environment variables and --Section:Key=value arguments):
          Lanternfall.Server [--urls http://127.0.0.1:5080] [--Storage:Provider=Sqlite|Postgres]
                             [--Storage:DataFolder=data] [--ConnectionStrings:Postgres=...] [--Auth:SigningKey=BASE64]
          Auth:SigningKey is required (Base64 of at least 32 random bytes) except in the Development environment.
          Behind a load balancer, set Server:KnownProxies to its IP addresses so that sign-in limits see client addresses.
          Other settings: Auth:PasswordIterations, Auth:SignInAttemptsPerAddressPerMinute, Auth:SignInAttemptsPerClientPerMinute,
          Game:StartingBalance, Game:MaxHighscore, Game:DailyRewards, Game:HostedGameHours,
          Game:FriendLookupsPerMinute, and Economy:KEY (defaults for the economy values below).

        Studio commands, run on the configured database (the server may be running):
          admin set-economy KEY VALUE       KEY: undoAmount freezeAmount rewardedVideoAmount towerClearedAmount
                                                 roundCompleteAmount roundScoreAmount undoIncrement hostedGameFee
          admin show-economy
          admin create-tournament --name NAME --fee COINS --rank-description TEXT --rewards 500,300,100
                                  [--start 2026-01-01T00:00:00Z] (--end 2026-01-08T00:00:00Z | --hours N)
          admin list-tournaments
          admin list-players [--limit 50]
          admin player ID-OR-EMAIL
          admin grant-coins ID AMOUNT [--reason TEXT]
          admin update-reports

        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        var configArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':') && a.Contains('=')).ToArray();
        var words = args.Except(configArgs).ToList();
        if (words.Count == 0 || words[0] is "--help" or "-h" or "help")
        {
            await output.WriteAsync(Help);
            return words.Count == 0 ? 2 : 0;
        }
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(configArgs)
            .Build();
        try
        {
            await using var store = StoreFactory.Create(configuration);
            await store.MigrateAsync(CancellationToken.None);
            var command = new Command(words.Skip(1).ToList());
            return await (words[0] switch
            {
                "set-economy" => SetEconomyAsync(store, configuration, command, output),
                "show-economy" => ShowEconomyAsync(store, configuration, output),
                "create-tournament" => CreateTournamentAsync(store, command, output),
                "list-tournaments" => ListTournamentsAsync(store, output),
                "list-players" => ListPlayersAsync(store, command, output),
                "player" => ShowPlayerAsync(store, command, output),
                "grant-coins" => GrantCoinsAsync(store, command, output),
                "update-reports" => UpdateReportsAsync(store, output),
                _ => throw new AdminException($"unknown command '{words[0]}'; see --help"),
            });
        }
        catch (Exception e) when (e is AdminException or ServerConfigurationException)
        {
            await output.WriteLineAsync("error: " + e.Message);
            return 1;
        }
    }

    private static async Task<int> SetEconomyAsync(IGameStore store, IConfiguration configuration, Command c, TextWriter output)
    {
        var key = c.Positional(0, "KEY");
        if (!Economy.Defaults.ContainsKey(key))
            throw new AdminException($"unknown economy key '{key}'");
        var value = c.Long(c.Positional(1, "VALUE"), "VALUE", 0, Economy.MaxPayment);
        var next = new Dictionary<string, long>(await new Economy(store, configuration).CurrentAsync(CancellationToken.None)) { [key] = value };
        if (Economy.Unpayable(next) is { } why)
            throw new AdminException($"{key} {value} could never be paid: {why}");
        await store.SetEconomyAsync(key, value, CancellationToken.None);
        await output.WriteLineAsync($"{key} = {value}");
        return 0;
    }

    private static async Task<int> ShowEconomyAsync(IGameStore store, IConfiguration configuration, TextWriter output)
    {
        foreach (var (key, value) in await new Economy(store, configuration).CurrentAsync(CancellationToken.None))
            await output.WriteLineAsync($"{key} = {value}");
        return 0;
    }

    private static async Task<int> CreateTournamentAsync(IGameStore store, Command c, TextWriter output)
    {
        var now = DateTimeOffset.UtcNow;
        var start = c.Option("start") is { } s ? c.Time(s, "--start") : now;
        var end = c.Option("end") is { } e ? c.Time(e, "--end")
            : c.Option("hours") is { } h ? start.AddHours(c.Long(h, "--hours", 1, 24 * 366))
            : throw new AdminException("--end or --hours is required");
        if (end <= start)
            throw new AdminException("the end must come after the start");
        var rewards = (c.Option("rewards") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(r => c.Long(r, "--rewards", 0, Economy.MaxValue)).ToList();
        var t = new Tournament(Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(9)), c.Required("name", 64),
            c.Long(c.Required("fee", 10), "--fee", 0, Economy.MaxValue), c.Option("rank-description") ?? "",
            start.ToUnixTimeMilliseconds(), end.ToUnixTimeMilliseconds(), rewards, now.ToUnixTimeMilliseconds());
        await store.CreateTournamentAsync(t, CancellationToken.None);
        await output.WriteLineAsync($"created tournament {t.Id}");
        return 0;
    }

    private static async Task<int> ListTournamentsAsync(IGameStore store, TextWriter output)
    {
        foreach (var t in await store.AllTournamentsAsync(CancellationToken.None))
            await output.WriteLineAsync(string.Join('\t', t.Id, t.Name, $"fee {t.Fee}", Iso(t.StartsAt), Iso(t.EndsAt),
                $"rewards {string.Join(',', t.Rewards)}", t.RankDescription));
        return 0;
    }

    private static async Task<int> ListPlayersAsync(IGameStore store, Command c, TextWriter output)
    {
        var limit = (int)c.Long(c.Option("limit") ?? "50", "--limit", 1, 10_000);
        foreach (var p in await store.ListPlayersAsync(limit, CancellationToken.None))
            await output.WriteLineAsync(string.Join('\t', p.Id, p.DisplayName, $"coins {p.Coins}", $"highscore {p.Highscore}",
                $"games {p.GamesCompleted}", Iso(p.CreatedAt)));
        return 0;
    }

    private static async Task<int> ShowPlayerAsync(IGameStore store, Command c, TextWriter output)
    {
        var key = c.Positional(0, "ID-OR-EMAIL");
        var id = key.Contains('@') ? await store.FindUserIdByEmailAsync(EmailAddresses.Normalize(key), CancellationToken.None) : key;
        var profile = id is null ? null : await store.GetProfileAsync(id, 100, CancellationToken.None);
        if (profile is null)
            throw new AdminException("no such player");
        var u = profile.User;
        await output.WriteLineAsync($"id {u.Id}\nname {u.DisplayName}\ncoins {u.Coins}\nledger sum {await store.LedgerSumAsync(u.Id, CancellationToken.None)}\n" +
            $"coins spent {u.CoinsSpent}\nhighscore {u.Highscore}\ngames completed {u.GamesCompleted}\nlogin streak {u.LoginStreak}\n" +
            $"friends {profile.Friends.Count}\nfriend requests {profile.ReceivedRequests.Count}\ncreated {Iso(u.CreatedAt)}");
        return 0;
    }

    private static async Task<int> GrantCoinsAsync(IGameStore store, Command c, TextWriter output)
    {
        var id = c.Positional(0, "ID");
        var amount = c.Long(c.Positional(1, "AMOUNT"), "AMOUNT", 1, int.MaxValue);
        var reason = c.Option("reason") ?? "admin grant";
        var r = await store.AddCoinsAsync(id, amount, reason, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
        if (r.Outcome != CoinOutcome.Done)
            throw new AdminException(r.Outcome == CoinOutcome.NoUser ? "no such player" : "the balance cannot grow that far");
        await output.WriteLineAsync($"{id} now has {r.TotalCoins} coins");
        return 0;
    }

    private static async Task<int> UpdateReportsAsync(IGameStore store, TextWriter output)
    {
        await output.WriteLineAsync($"{await store.UpdateReportCountAsync(CancellationToken.None)} update reports");
        return 0;
    }

    private static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    private sealed class AdminException(string message) : Exception(message);

    /// <summary>Positional words and "--name value" options of one command.</summary>
    private sealed class Command
    {
        private readonly List<string> _positional = [];
        private readonly Dictionary<string, string> _options = [];

        public Command(List<string> words)
        {
            for (var i = 0; i < words.Count; i++)
            {
                if (words[i].StartsWith("--", StringComparison.Ordinal))
                {
                    if (i + 1 >= words.Count)
                        throw new AdminException($"{words[i]} needs a value");
                    _options[words[i][2..]] = words[++i];
                }
                else _positional.Add(words[i]);
            }
        }

        public string Positional(int index, string name) =>
            index < _positional.Count ? _positional[index] : throw new AdminException($"{name} is missing; see --help");

        public string? Option(string name) => _options.GetValueOrDefault(name);

        public string Required(string name, int maxLength)
        {
            var value = Option(name) ?? throw new AdminException($"--{name} is required");
            return value.Length <= maxLength ? value : throw new AdminException($"--{name} is longer than {maxLength} characters");
        }

        public long Long(string text, string name, long min, long max) =>
            long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
                ? v : throw new AdminException($"{name} must be a whole number from {min} to {max}");

        public DateTimeOffset Time(string text, string name) =>
            DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
                ? t.ToUniversalTime() : throw new AdminException($"{name} must be a date and time such as 2026-01-08T00:00:00Z");
    }
}
