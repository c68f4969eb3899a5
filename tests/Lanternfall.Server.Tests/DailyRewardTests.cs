using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class DailyRewardTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private static readonly DateTimeOffset Midnight = new(2031, 5, 1, 0, 0, 0, TimeSpan.Zero);

    // check times as offsets from a UTC midnight; the answer ("consecutiveLoginDays") of each check
    public static TheoryData<TimeSpan[], int[]> Days => new()
    {
        // just before and just after midnight are two days
        { [new(23, 59, 59), new(1, 0, 0, 0)], [1, 2] },
        // later checks of the same day answer 0, even a millisecond before midnight
        { [new(8, 0, 0), new(12, 0, 0), new(0, 23, 59, 59, 999), new(1, 0, 0, 0, 0)], [1, 0, 0, 2] },
        // a day missed starts the streak again
        { [new(10, 0, 0), new(1, 10, 0, 0), new(3, 10, 0, 0), new(4, 0, 0, 1)], [1, 2, 1, 2] },
        // the seven-day table wraps: day 8 is day 1 again
        { [.. Enumerable.Range(0, 9).Select(d => new TimeSpan(d, 6, 0, 0))], [1, 2, 3, 4, 5, 6, 7, 1, 2] },
    };

    [SkippableTheory]
    [MemberData(nameof(Days))]
    public async Task The_first_check_of_a_UTC_day_extends_or_restarts_the_streak(TimeSpan[] checks, int[] answers)
    {
        var server = Server;
        server.Clock.Set(Midnight);
        var p = await server.NewPlayerAsync();
        var seen = new List<int>();
        foreach (var at in checks)
        {
            server.Clock.Set(Midnight + at);
            await server.RefreshAsync(p);
            var reply = (await server.CallAsync(p, "checkDailyRewards")).Result;
            seen.Add(reply.GetProperty("consecutiveLoginDays").GetInt32());
            Assert.Equal([10, 20, 30, 40, 50, 60, 100], reply.GetProperty("rewards").EnumerateArray().Select(r => r.GetInt32()));
        }
        Assert.Equal(answers, seen);
    }

    [SkippableFact]
    public async Task Concurrent_first_checks_of_a_day_answer_a_day_only_once()
    {
        var p = await Server.NewPlayerAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Server.CallAsync(p, "checkDailyRewards")));
        Assert.Equal(1, replies.Count(r => r.Result.GetProperty("consecutiveLoginDays").GetInt32() != 0));
    }
}

public sealed class DailyRewardTestsOnSqlite(SqliteServer server) : DailyRewardTests<SqliteServer>(server);
public sealed class DailyRewardTestsOnPostgres(PostgresServer server) : DailyRewardTests<PostgresServer>(server);
