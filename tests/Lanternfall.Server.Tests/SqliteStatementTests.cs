/*
 * Checks that SqliteGameStore's friend queries return the right rows when they are repeated with
 * other limits and other users. The test builds one user with four friends, then varies the limit
 * and the user between calls on one store, so a value left over from an earlier call would show.
 */
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Tests;

/// <summary>SQLite keeps each connection's statements prepared and writes whole-number limits into their text.</summary>
public sealed class SqliteStatementTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps database files apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's await using has disposed the store, so the files are released before
    /// the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_kept_statement_answers_each_call_with_its_own_limit_and_values()
    {
        await using var store = new SqliteGameStore(Path.Combine(_folder, "kept.db"));
        await store.MigrateAsync(default);
        for (var i = 0; i < 5; i++)
            Assert.True(await store.CreateUserAsync(new NewUser($"u{i}", $"u{i}@example.test", $"U{i}", "x", 1, "", "", 100, i), default));
        // Only u0 gets friends, four of them; u1 to u4 have u0 alone.
        for (var i = 1; i < 5; i++)
        {
            Assert.Equal(FriendOutcome.Done, await store.AddFriendRequestAsync($"u{i}", "u0", 10 + i, default));
            Assert.Equal(FriendOutcome.Done, await store.ConfirmFriendAsync("u0", $"u{i}", 20 + i, default));
        }
        // One reader at a time, so every call below runs on the same connection and its kept statements.
        foreach (var (limit, expected) in new[] { (1, "u1"), (3, "u1 u2 u3"), (1, "u1"), (10, "u1 u2 u3 u4"), (2, "u1 u2") })
            Assert.Equal(expected, string.Join(' ', (await store.FriendsAsync("u0", limit, default)).Select(f => f.Uid)));
        // Same limit as an earlier call but another user, which would expose a stale user id.
        Assert.Equal("u0", string.Join(' ', (await store.FriendsAsync("u3", 10, default)).Select(f => f.Uid)));
        var profile = await store.GetProfileAsync("u0", 2, default);
        Assert.Equal(["u1", "u2"], profile!.Friends.Select(f => f.Uid));
        Assert.Equal(["u1", "u2", "u3", "u4"], (await store.GetProfileAsync("u0", 4, default))!.Friends.Select(f => f.Uid));
    }
}
