/*
 * Checks that write units queued together on one SqliteGameStore succeed or fail one by one. The
 * test starts 75 units without awaiting them, mixes good ones with units that throw or roll back,
 * and then compares balance and ledger with what the good ones alone would give.
 */
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Tests;

/// <summary>SQLite commits queued writes together; a unit that fails must still leave no trace of its own.</summary>
public sealed class SqliteWriteBatchTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, deleted in Dispose once the store is closed.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_failing_unit_among_concurrent_writes_is_undone_alone()
    {
        await using var store = new SqliteGameStore(Path.Combine(_folder, "batch.db"));
        await store.MigrateAsync(default);
        Assert.True(await store.CreateUserAsync(new NewUser("u1", "u1@example.test", "U", "x", 1, "", "", 100, 0), default));
        var writes = new List<Task>();
        // Nothing is awaited inside the loop; awaiting each write would leave no concurrent units
        // to commit together.
        for (var i = 0; i < 50; i++)
        {
            writes.Add(store.AddCoinsAsync("u1", 2, "ok", 1, default));
            if (i % 10 == 5)
                writes.Add(store.WriteAsync<int>(async db =>
                {
                    await db.ExecuteAsync("UPDATE users SET coins = coins + 1000 WHERE id = 'u1'");
                    throw new InvalidOperationException("fails after writing");
                }, default));
            if (i % 10 == 7)
                writes.Add(store.WriteAsync(async db =>
                {
                    await db.ExecuteAsync("UPDATE users SET coins = coins + 5000 WHERE id = 'u1'");
                    // Gives up without throwing, so this task completes normally and is not among
                    // the faulted ones.
                    db.Rollback();
                    return 0;
                }, default));
            // A unit reads before it writes: what it wrote is undone all the same.
            if (i % 10 == 8)
                writes.Add(store.WriteAsync<long>(async db =>
                {
                    var coins = await db.LongAsync("SELECT coins FROM users WHERE id = 'u1'") ?? 0;
                    await db.ExecuteAsync("UPDATE users SET coins = @c WHERE id = 'u1'", ("@c", coins + 700));
                    // Touches a second table, so the undo must cover the ledger row as well as the
                    // balance.
                    await db.ExecuteAsync("INSERT INTO coin_ledger (user_id, amount, reason, balance_after, at) VALUES ('u1', 700, 'x', @c, 1)",
                        ("@c", coins + 700));
                    throw new InvalidOperationException("fails after reading and writing");
                }, default));
            // One that only reads, then fails or gives up, has nothing to undo and must not undo the others.
            if (i % 10 == 9)
            {
                writes.Add(store.WriteAsync<long>(async db =>
                {
                    _ = await db.LongAsync("SELECT coins FROM users WHERE id = 'u1'");
                    throw new InvalidOperationException("fails after reading");
                }, default));
                writes.Add(store.WriteAsync(async db =>
                {
                    var coins = await db.LongAsync("SELECT coins FROM users WHERE id = 'u1'") ?? 0;
                    db.Rollback();
                    return coins;
                }, default));
            }
        }
        var all = Task.WhenAll(writes);
        // WhenAll finishes only when all its tasks have, so the counts below are final; awaiting
        // it rethrows one of the failures.
        await Assert.ThrowsAsync<InvalidOperationException>(() => all);
        // Three kinds of unit throw (i ending in 5, 8 and 9), five times each in 50 rounds: 15.
        Assert.Equal(15, writes.Count(t => t.IsFaulted));
        // 100 at the start plus 50 times 2 makes 200. A leaked unit would add 1000, 5000 or 700.
        Assert.Equal(200, (await store.GetUserAsync("u1", default))!.Coins);
        Assert.Equal(200, await store.LedgerSumAsync("u1", default));
    }
}
