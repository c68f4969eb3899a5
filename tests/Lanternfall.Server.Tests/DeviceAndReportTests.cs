/*
 * Checks four small server features over HTTP: push tokens, the update-report form, the health
 * endpoint and the Facebook token. Results are then confirmed in the store, the admin command's
 * output, the logs or the database files. The abstract class holds the tests shared by SQLite and
 * Postgres, and each sealed subclass supplies its server. The token scan sits in the SQLite
 * subclass because it reads database files from the data folder. The hourly report limit is tested
 * on a server of its own, whose setting fixes it at 3.
 */
using System.Net;
using System.Text;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class DeviceAndReportTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Push_tokens_are_kept_per_player_for_a_few_devices()
    {
        var p = await Server.NewPlayerAsync();
        // Seven saves overrun the five tokens that are kept, so device-1 and device-2 must drop
        // out.
        for (var i = 1; i <= 7; i++)
        {
            // Gives each token its own save time, which makes the newest-first order below
            // definite.
            Server.Clock.Advance(TimeSpan.FromSeconds(1));
            _ = (await Server.CallAsync(p, "saveFCMToken", new { fcmToken = $"device-{i}" })).Result;
        }
        // Saving a known token moves it to the front instead of adding a second entry: 7, 6, 5, 4,
        // 3 becomes 3, 7, 6, 5, 4.
        _ = (await Server.CallAsync(p, "saveFCMToken", new { fcmToken = "device-3" })).Result; // a renewed old one comes back
        Assert.Equal(["device-3", "device-7", "device-6", "device-5", "device-4"], await Server.Store.PushTokensAsync(p.Uid, default));
    }

    [SkippableFact]
    public async Task The_update_report_counts_only_its_own_form()
    {
        // Only the difference is compared at the end, so reports already in the store do not
        // matter.
        var before = await Server.Store.UpdateReportCountAsync(default);
        var form = new FormUrlEncodedContent([new("SurveyData", "GameUpdated")]);
        Assert.Equal(HttpStatusCode.OK, (await Server.Http.PostAsync("/GamesTest/UpdateEntry.php", form)).StatusCode);
        // A value in the wrong case, a wrong field name, the right pair sent as JSON, and an empty
        // body. The final count shows that none of them was added.
        var refused = new HttpContent[]
        {
            new FormUrlEncodedContent([new("SurveyData", "gameupdated")]),
            new FormUrlEncodedContent([new("Other", "GameUpdated")]),
            new StringContent("{\"SurveyData\":\"GameUpdated\"}", Encoding.UTF8, "application/json"),
            new StringContent("", Encoding.UTF8, "text/plain"),
        };
        foreach (var content in refused)
            Assert.Equal(HttpStatusCode.BadRequest, (await Server.Http.PostAsync("/GamesTest/UpdateEntry.php", content)).StatusCode);
        Assert.Equal(before + 1, await Server.Store.UpdateReportCountAsync(default));
    }

    [SkippableFact]
    public async Task Health_answers_when_the_database_does()
    {
        var reply = await Server.Http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }
}

public sealed class DeviceAndReportTestsOnSqlite(SqliteServer server) : DeviceAndReportTests<SqliteServer>(server)
{
    [SkippableFact]
    public async Task The_facebook_token_itself_is_never_stored()
    {
        // The random middle makes the token new on each run, while the fixed tail is the marker
        // searched for below.
        var token = "EAAB" + Guid.NewGuid().ToString("N") + "secretpart";
        var p = await Server.NewPlayerAsync();
        _ = (await Server.CallAsync(p, "setFacebookAccessToken", new { facebookAccessToken = token })).Result;
        // Every byte the database holds, main file and write-ahead log alike.
        var bytes = Directory.GetFiles(Server.DataFolder).Where(f => Path.GetFileName(f).StartsWith("lanternfall.db", StringComparison.Ordinal))
            .SelectMany(f => { using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); using var m = new MemoryStream(); s.CopyTo(m); return m.ToArray(); })
            .ToArray();
        // An empty array would also give -1 in the search below, so this proves that something was
        // read.
        Assert.True(bytes.Length > 0);
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes("secretpart")));
        Assert.DoesNotContain(Server.Logs.Lines, l => l.Contains("secretpart", StringComparison.Ordinal));
    }
}

public sealed class DeviceAndReportTestsOnPostgres(PostgresServer server) : DeviceAndReportTests<PostgresServer>(server);

/// <summary>The update report's own limit, as a studio runs it.</summary>
public sealed class ReportLimitServer : SqliteServer
{
    /// <summary>
    /// The counts of 3 and 47 in UpdateReportLimitTests follow from this value; change them
    /// together.
    /// </summary>
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Game:UpdateReportsPerClientPerHour"] = "3" };
}

public sealed class UpdateReportLimitTests(ReportLimitServer server) : ServerTests<ReportLimitServer>(server)
{
    [SkippableFact]
    public async Task One_client_counts_a_few_times_an_hour_and_the_count_is_one_number()
    {
        var statuses = new List<HttpStatusCode>();
        // Sent one after another through the same HTTP client: the first 3 are counted and the
        // other 47 refused.
        for (var i = 0; i < 50; i++)
            statuses.Add((await Server.Http.PostAsync("/GamesTest/UpdateEntry.php", new FormUrlEncodedContent([new("SurveyData", "GameUpdated")]))).StatusCode);
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(47, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // The other test of this class posts nothing, so the stored count can be compared as it
        // is.
        Assert.Equal(3, await Server.Store.UpdateReportCountAsync(default));
        var (code, output) = await Server.AdminAsync("update-reports");
        Assert.Equal(0, code);
        Assert.Contains("3 update reports", output);
    }

    /// <summary>
    /// An IPv4 address is its own key, and its IPv6-mapped form gives the same key, so both
    /// spellings share one count. Other IPv6 addresses keep their first four groups, 64 bits: the
    /// two 2001:db8:1:2 addresses differ only after that and share a key.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.9", "203.0.113.9")]
    [InlineData("::ffff:203.0.113.9", "203.0.113.9")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    public void An_IPv6_client_is_counted_by_its_64(string address, string key) =>
        Assert.Equal(key, Lanternfall.Server.Functions.UpdateCountApi.ClientKey(System.Net.IPAddress.Parse(address)));
}
