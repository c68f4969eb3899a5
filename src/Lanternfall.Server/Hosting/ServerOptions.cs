using Lanternfall.Server.Storage;
using System.Globalization;

namespace Lanternfall.Server.Hosting;

/// <summary>"Storage" section: which database and where.</summary>
public sealed class StorageOptions
{
    /// <summary>"Sqlite" (one file, the embedded default) or "Postgres".</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>
    /// Folder for the SQLite file, the framework's keys and, where allowed, a generated signing key. The default is
    /// absolute (the service user's data folder), so an admin command run from another folder finds the same database.
    /// </summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    private static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? "" : Path.Combine(root, "Lanternfall.Server");
    }

    /// <summary>The data folder as an absolute path; a studio that sets a relative one means it from the working directory.</summary>
    public string DataFolderPath() => string.IsNullOrWhiteSpace(DataFolder)
        ? throw new ServerConfigurationException("Storage:DataFolder is not set and this user has no data folder; set Storage:DataFolder.")
        : Path.GetFullPath(DataFolder);

    public string SqliteFile { get; set; } = "lanternfall.db";

    /// <summary>
    /// Most PostgreSQL connections one server instance holds. PostgreSQL allows 100 by default, shared by every
    /// instance and tool, so one instance must stay well below it; callers beyond the pool wait for a free connection.
    /// A smaller "Maximum Pool Size" in the connection string wins.
    /// </summary>
    public int PostgresMaxPoolSize { get; set; } = 40;
}

/// <summary>"Auth" section.</summary>
public sealed class AuthOptions
{
    /// <summary>Base64 of at least 32 random bytes. Required unless embedded or in Development.</summary>
    public string? SigningKey { get; set; }

    public int PasswordIterations { get; set; } = 600_000;

    public string Issuer { get; set; } = "lanternfall";

    /// <summary>Sign-ups and sign-ins from one client address (its /64 for IPv6); each one costs a password hash.</summary>
    public int SignInAttemptsPerClientPerMinute { get; set; } = 60;

    /// <summary>Wrong passwords for one account from one client before each further one earns a growing wait.</summary>
    public int SignInFreeFailures { get; set; } = 5;

    /// <summary>Wrong passwords from one client over all accounts before the waits begin.</summary>
    public int SignInFreeFailuresPerClient { get; set; } = 20;

    /// <summary>Wrong passwords for one account from all clients before the waits begin.</summary>
    public int SignInFreeFailuresPerAccount { get; set; } = 50;

    /// <summary>The first wait; each further failure doubles it, up to the most.</summary>
    public int SignInBackoffSeconds { get; set; } = 1;

    public int SignInBackoffMaxSeconds { get; set; } = 900;

    public int RefreshesPerClientPerMinute { get; set; } = 30;

    /// <summary>A spent refresh token presented again this soon, its replacement unused, is a retry after a lost reply.</summary>
    public int RefreshRetryGraceSeconds { get; set; } = 30;

    /// <summary>A sign-in's refresh tokens stop working this long after it, however often they were rotated.</summary>
    public int RefreshTokenLifetimeDays { get; set; } = 30;

    /// <summary>Spent refresh tokens are kept this long, so that a copy coming back still ends its chain.</summary>
    public int SpentRefreshTokenDays { get; set; } = 7;

    /// <summary>Memory for id tokens whose signature was checked already.</summary>
    public int IdTokenCacheMegabytes { get; set; } = 64;

    public RefreshPolicy RefreshPolicy() => new(RefreshRetryGraceSeconds * 1000L,
        RefreshTokenLifetimeDays * 86_400_000L, SpentRefreshTokenDays * 86_400_000L);
}

/// <summary>"Game" section: rules of the economy that are not shown to the client as prices.</summary>
public sealed class GameOptions
{
    public long StartingBalance { get; set; } = 200;


    /// <summary>Comma-separated coin amounts, day 1 first (a text, so that one setting replaces the whole table).</summary>
    public string DailyRewards { get; set; } = "10,20,30,40,50,60,100";

    public double HostedGameHours { get; set; } = 48;

    /// <summary>How long a friend has to take up a challenge; a challenge started in time may be finished after it.</summary>
    public double ChallengeHours { get; set; } = 72;

    /// <summary>Addresses a player may look up per minute: friend search must not become an address checker.</summary>
    public int FriendLookupsPerMinute { get; set; } = 20;

    /// <summary>Most friends or requests one reply lists.</summary>
    public int ListLimit { get; set; } = 100;

    public int PushTokensPerPlayer { get; set; } = 5;

    /// <summary>The house-ad stand-in offers a rewarded video again only after this long; one video credit per window.</summary>
    public double RewardVideoCapSeconds { get; set; } = 90;

    /// <summary>Where the studio serves its own avatar pictures (such as https://cdn.example.com/avatars/); picture
    /// addresses under it are accepted as they are. Empty: only https addresses on public hosts.</summary>
    public string AvatarBaseUrl { get; set; } = "";

    /// <summary>Update reports one client address may make per hour; an install makes one.</summary>
    public int UpdateReportsPerClientPerHour { get; set; } = 5;

    public IReadOnlyList<int> DailyRewardTable()
    {
        var table = new List<int>();
        foreach (var entry in DailyRewards.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            table.Add(int.TryParse(entry, NumberStyles.None, CultureInfo.InvariantCulture, out var coins)
                ? coins : throw new ServerConfigurationException($"Game:DailyRewards must be whole numbers separated by commas, not '{entry}'."));
        return table.Count > 0 ? table : throw new ServerConfigurationException("Game:DailyRewards is empty.");
    }
}

/// <summary>A setting is missing or wrong; the message names it, and the server does not start.</summary>
public sealed class ServerConfigurationException(string message) : Exception(message);

/// <summary>"Verification" section: rounds dealt from the server's seed and replayed from their input record.</summary>
public sealed class VerificationOptions
{
    /// <summary>Off: rounds are dealt locally and "startRound" and "submitRound" are refused.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// A studio server for clients that all record their rounds: round coins and scores come only from replays, and
    /// the per-round coin bound and the score bound for clients without records are off.
    /// </summary>
    public bool RequireRecords { get; set; }

    /// <summary>
    /// On: a player who has had rounds dealt is held to the verified total of his last game. Off (inside the desktop
    /// game), a game with rounds dealt locally still counts, within the bound for clients without records.
    /// </summary>
    public bool HoldScoresToReplays { get; set; } = true;

    /// <summary>Most time one replay may take; a record that plays longer is refused.</summary>
    public int ReplayBudgetMilliseconds { get; set; } = 2_000;
}
