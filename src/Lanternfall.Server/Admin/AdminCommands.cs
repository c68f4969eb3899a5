/*
 * Runs the studio's admin commands from the command line and supplies the help texts. RunAsync
 * splits the arguments into configuration settings and command words, builds the configuration,
 * and passes both to Run. Run gives every group in Groups one shared AdminContext, hangs their
 * commands under "admin" and invokes the parsed line, whose exit code is the result. UsageAsync
 * takes the same path with an empty configuration, so the printed help follows the registered
 * commands.
 */
using System.CommandLine;

namespace Lanternfall.Server.Admin;

/// <summary>
/// Studio commands that work directly on the configured database, with the same configuration as the server
/// (appsettings.json, environment, and --Section:Key=value arguments). An unknown option or a bad value is an
/// error with the usage and exit code 1, never a guess.
/// </summary>
public static class AdminCommands
{
    /// <summary>Every group of commands, each in a file of its own: one line here adds a group.</summary>
    private static readonly Func<AdminContext, IEnumerable<Command>>[] Groups =
    [
        EconomyCommands.Create,
        TournamentCommands.Create,
        PlayerCommands.Create,
        ReportCommands.Create,
        PlatformCommands.Create,
        RoundCommands.Create,
    ];

    /// <summary>
    /// The closing quotes set the margin that is stripped from each line, so moving them shifts the
    /// printed indentation; the blank line before them leaves a final line break in the text.
    /// </summary>
    public const string ServerHelp = """
        Lanternfall game backend.

        Serve (configuration from appsettings.json, environment variables and --Section:Key=value arguments):
          Lanternfall.Server [--urls http://127.0.0.1:5080] [--Storage:Provider=Sqlite|Postgres]
                             [--Storage:DataFolder=FOLDER] [--ConnectionStrings:Postgres=...] [--Auth:SigningKey=BASE64]
          Auth:SigningKey is required (Base64 of at least 32 random bytes) except in the Development environment.
          Storage:DataFolder defaults to the service user's data folder (~/.local/share/Lanternfall.Server on Linux).
          Behind a load balancer, set Server:KnownProxies to its IP addresses so that sign-in limits see client addresses.
          Other settings: Auth:PasswordIterations, Auth:SignInAttemptsPerClientPerMinute, Auth:SignInFreeFailures(PerClient|PerAccount),
          Auth:SignInBackoffSeconds, Auth:SignInBackoffMaxSeconds, Auth:RefreshesPerClientPerMinute, Auth:RefreshRetryGraceSeconds,
          Auth:RefreshTokenLifetimeDays, Auth:SpentRefreshTokenDays, Auth:IdTokenCacheMegabytes,
          Game:StartingBalance, Game:DailyRewards, Game:HostedGameHours, Game:ChallengeHours,
          Game:FriendLookupsPerMinute, Logging:Requests:* (the request log), and Economy:KEY (defaults for the economy values).
          Verification:RequireRecords=true counts round coins and game scores only from replayed round records (every
          client records its rounds); Verification:ReplayBudgetMilliseconds bounds one replay (default 2000).
          Daily:SeedKey (Base64 of at least 32 random bytes) keys the daily deal's seeds; unset, a key drawn from
          Auth:SigningKey serves, so the day's deal changes when that key does.

        Studio commands run on the configured database, which must exist (the server may be running):
          Lanternfall.Server admin COMMAND [options] [--Section:Key=value ...]
          Lanternfall.Server admin --help lists the commands; admin COMMAND --help describes one.

        """;

    /// <summary>The usage of the admin commands, as --help prints it.</summary>
    public static async Task<string> UsageAsync()
    {
        using var output = new StringWriter();
        // The groups build their commands here without any settings, so a group should read
        // required settings when a command runs, not in Create.
        await Run(["--help"], output, new ConfigurationBuilder().Build());
        return output.ToString();
    }

    /// <summary>
    /// Expects the words after "admin", because Run puts that word in front itself.
    /// </summary>
    public static Task<int> RunAsync(string[] args, TextWriter output)
    {
        // Settings travel as --Section:Key=value, the server's own form; everything else belongs to the commands.
        var settings = args.Where(IsSetting).ToArray();
        // Later sources override earlier ones: a setting on the command line beats an environment
        // variable, which beats both JSON files. The base path is the program's folder, so the
        // result does not depend on the directory the command is started from.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile($"appsettings.{EnvironmentName()}.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(settings)
            .Build();
        return Run([.. args.Where(a => !IsSetting(a))], output, configuration);
    }

    private static Task<int> Run(string[] words, TextWriter output, IConfiguration configuration)
    {
        var context = new AdminContext(configuration, output);
        var admin = new Command("admin", "Studio commands on the configured database.");
        // Registration order follows Groups.
        foreach (var group in Groups)
            foreach (var command in group(context))
                admin.Subcommands.Add(command);
        var root = new RootCommand("Lanternfall game backend.") { admin };
        // Errors go to the same writer as normal output, so a caller captures both. With the
        // default handler off, an exception inside a command reaches the caller through the task
        // instead of being printed and turned into an exit code.
        return root.Parse(["admin", .. words]).InvokeAsync(new InvocationConfiguration
        {
            Output = output,
            Error = output,
            EnableDefaultExceptionHandler = false,
        });
    }

    private static bool IsSetting(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf(':') is > 2 and var colon && arg.IndexOf('=') > colon;

    /// <summary>
    /// Picks the environment-specific JSON file; ASPNETCORE_ENVIRONMENT wins when both variables
    /// are set.
    /// </summary>
    private static string EnvironmentName() =>
        Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? "Production";
}
