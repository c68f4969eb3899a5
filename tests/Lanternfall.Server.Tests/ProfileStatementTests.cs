using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>
/// The profile's one read answers alike on both stores (PostgreSQL reads it in a form of its own): the lists in the
/// order their entries were made, cut at the limit, and names as they were stored, whatever characters they hold.
/// </summary>
public sealed class ProfileStatementTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));
    private readonly EmptyPostgresSchema _schema = new();

    public Task InitializeAsync() => _schema.CreateIfAvailableAsync();

    public async Task DisposeAsync()
    {
        await _schema.DropIfAvailableAsync();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    // Characters that an array's text form would have to quote; the names of players without a picture are "".
    private static readonly string[] Names = ["{a,b}", "\"quoted\", \\ and NULL", "Zoë", "", "plain"];

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Lists_keep_their_order_and_limit_and_names_come_back_as_stored(string kind)
    {
        Skip.If(kind == "postgres" && _schema.Unavailable is not null, _schema.Unavailable);
        await using SqlGameStore store = kind == "sqlite"
            ? new SqliteGameStore(Path.Combine(_folder, "profile.db"))
            : new PostgresGameStore(_schema.ConnectionString, 4);
        await store.MigrateAsync(default);
        Assert.True(await store.CreateUserAsync(new NewUser("me", "me@example.test", "Me", "x", 1, "", "", 100, 0), default));
        for (var i = 0; i < Names.Length; i++)
        {
            // Ids in the opposite order of time, so an order by id would show.
            Assert.True(await store.CreateUserAsync(new NewUser($"p{9 - i}", $"p{i}@example.test", Names[i], "x", 1, "", "", 0, 0), default));
            Assert.True(await store.UpdateProfileAsync($"p{9 - i}", null, i % 2 == 0 ? $"https://example.test/{i}.png" : "", default));
        }
        // Three friends (asked by me, confirmed by them), two requests waiting for me.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(FriendOutcome.Done, await store.AddFriendRequestAsync("me", $"p{9 - i}", 10 + i, default));
            Assert.Equal(FriendOutcome.Done, await store.ConfirmFriendAsync($"p{9 - i}", "me", 20 + i, default));
        }
        for (var i = 3; i < 5; i++)
            Assert.Equal(FriendOutcome.Done, await store.AddFriendRequestAsync($"p{9 - i}", "me", 30 + i, default));

        var whole = (await store.GetProfileAsync("me", 10, default))!;
        Assert.Equal(("me", "Me", 100L), (whole.User.Id, whole.User.DisplayName, whole.User.Coins));
        Assert.Equal([("p9", Names[0], "https://example.test/0.png"), ("p8", Names[1], ""), ("p7", Names[2], "https://example.test/2.png")],
            whole.Friends.Select(f => (f.Uid, f.Name, f.PhotoUrl)));
        Assert.Equal([("p6", Names[3], ""), ("p5", Names[4], "https://example.test/4.png")],
            whole.ReceivedRequests.Select(f => (f.Uid, f.Name, f.PhotoUrl)));

        var cut = (await store.GetProfileAsync("me", 1, default))!;
        Assert.Equal(["p9"], cut.Friends.Select(f => f.Uid));
        Assert.Equal(["p6"], cut.ReceivedRequests.Select(f => f.Uid));

        var alone = (await store.GetProfileAsync("p6", 10, default))!;
        Assert.Empty(alone.Friends);
        Assert.Empty(alone.ReceivedRequests);
        Assert.Null(await store.GetProfileAsync("nobody", 10, default));
    }
}
