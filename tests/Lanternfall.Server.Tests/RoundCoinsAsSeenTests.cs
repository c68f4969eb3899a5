/*
 * Tests the payment of round coins when the state it was decided on may have changed, or when many
 * calls arrive together. The first class works on the PostgreSQL store directly: it sets up one
 * player and one allowance, changes at most one condition, pays, and compares the stored state
 * before and after. The second sends simultaneous calls through a whole server, on both databases,
 * and checks the sum paid.
 */
using System.Net;
using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>
/// Round coins paid as they were read, in one round trip on PostgreSQL: only from the allowance's state they were
/// decided on, with no credit owed and room in the balance; otherwise nothing changes and the payment is decided
/// again.
/// </summary>
public sealed class RoundCoinsAsSeenTests : IAsyncLifetime
{
    private readonly EmptyPostgresSchema _schema = new();

    /// <summary>
    /// Each test gets an empty schema, dropped again afterwards; without a database the test itself
    /// skips.
    /// </summary>
    public Task InitializeAsync() => _schema.CreateIfAvailableAsync();

    public Task DisposeAsync() => _schema.DropIfAvailableAsync();

    // what changed since the payment was read, and whether it is paid as read
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "the allowance moved", false },
        { "a credit is owed", false },
        { "the balance has no room", false },
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task Round_coins_are_paid_as_read_only_while_what_they_were_decided_on_holds(string change, bool paid)
    {
        Skip.If(_schema.Unavailable is not null, _schema.Unavailable);
        await using var store = new PostgresGameStore(_schema.ConnectionString, 4);
        await store.MigrateAsync(default);
        Assert.True(await store.CreateUserAsync(new NewUser("p", "p@example.test", "P", "x", 1, "", "", 200, 0), default));
        // Puts the allowance's due time at 5,000, the value a payment must have seen in order to
        // go through.
        await store.WriteAsync(db => db.ExecuteAsync("INSERT INTO round_coin_allowances (user_id, due_at_us) VALUES (@u, @d)", ("@u", "p"), ("@d", 5_000L)), default);
        var seen = 5_000L;
        switch (change)
        {
            case "the allowance moved":
                // The row stays at 5,000 and the caller claims to have seen 4,000, which is the
                // same mismatch as a row that moved after it was read.
                seen = 4_000;
                break;
            case "a credit is owed":
                Assert.True(await store.RecordCreditAsync("p", 50, "daily reward", "daily:1", 0, default));
                break;
            case "the balance has no room":
                // Leaves room for 4 coins below the largest int, so a payment of 5 would pass it
                // by one.
                await store.WriteAsync(db => db.ExecuteAsync("UPDATE users SET coins = @c WHERE id = @u", ("@c", (long)int.MaxValue - 4), ("@u", "p")), default);
                break;
        }
        // Read after the change above, so any difference found later comes from the payment alone.
        var before = await StateAsync(store);

        // Offers 5 coins on the state seen, with 9,000 as the allowance's next due time and 7 as
        // the time of the ledger row.
        var result = await store.PayRoundCoinsAsSeenAsync("p", 5, "round coins", seen, 9_000, 7, default);

        var after = await StateAsync(store);
        if (paid)
        {
            Assert.Equal(new CoinResult(CoinOutcome.Done, 205, 0), result);
            Assert.Equal((205L, 9_000L, before.LedgerRows + 1), after);
            // The newest ledger row must match the payment. If no row came back, the null becomes
            // a default tuple, which cannot equal the expected one.
            Assert.Equal(("round coins", 5L, 205L, 7L), await store.ReadAsync(db => db.FirstAsync(
                "SELECT reason, amount, balance_after, at FROM coin_ledger WHERE user_id = @u ORDER BY id DESC LIMIT 1", r => Tuple.Create(Db.S(r, 0), Db.L(r, 1), Db.L(r, 2), Db.L(r, 3)), ("@u", "p")), default)
                is { } row ? row.ToValueTuple() : default);
        }
        else
        {
            // Null tells the caller that nothing was paid and the payment must be decided again;
            // balance, due time and ledger are untouched.
            Assert.Null(result);
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// A missing value reads as -1, so it cannot pass for a balance or due time of 0.
    /// </summary>
    private static Task<(long Coins, long DueUs, long LedgerRows)> StateAsync(PostgresGameStore store) => store.ReadAsync(async db => (
        await db.LongAsync("SELECT coins FROM users WHERE id = @u", ("@u", "p")) ?? -1,
        await db.LongAsync("SELECT due_at_us FROM round_coin_allowances WHERE user_id = @u", ("@u", "p")) ?? -1,
        await db.LongAsync("SELECT COUNT(*) FROM coin_ledger WHERE user_id = @u", ("@u", "p")) ?? -1), default);
}

/// <summary>Calls at once on an allowance the player has already: one round's worth between them, never more.</summary>
public abstract class RoundCoinsAtOnceTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Calls_at_once_on_a_refilled_allowance_are_paid_one_round_between_them()
    {
        var p = await Server.NewPlayerAsync();
        _ = (await Server.CallAsync(p, "addCoins", new { amount = 1 })).Result; // the allowance is made
        Server.Clock.Advance(TimeSpan.FromSeconds(2));
        var calls = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Server.CallAsync(p, "addCoins", new { amount = 3 })));
        Assert.All(calls, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // The calls ask for 32 × 3 = 96 coins, but only 30 are paid on top of 200 + 1. Those that
        // get nothing still answer OK.
        Assert.Equal(201 + 30, await Server.CoinsAsync(p));
        // The highest total any reply reported equals the final balance, so no caller was shown
        // coins that were not paid.
        Assert.Equal(201 + 30, calls.Max(r => r.Result.GetProperty("totalCoins").GetInt64()));
    }
}

public sealed class RoundCoinsAtOnceTestsOnSqlite(SqliteServer server) : RoundCoinsAtOnceTests<SqliteServer>(server);
public sealed class RoundCoinsAtOnceTestsOnPostgres(PostgresServer server) : RoundCoinsAtOnceTests<PostgresServer>(server);
