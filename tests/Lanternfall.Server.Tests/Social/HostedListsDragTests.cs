using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Social.HostedGames;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>The hosted-games panel's two lists scroll by dragging the mouse, and taps on their buttons stay taps.</summary>
public abstract class HostedListsDragTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private static List<string> Names(SceneObject?[] rows, string label) =>
        [.. rows.Where(r => r is { IsDestroyed: false }).Select(r => r!.Children.Single(c => c.Name == label).GetComponent<TextLabel>()!.Text)];

    [SkippableFact]
    public async Task Friends_to_invite_and_my_games_scroll_by_dragging()
    {
        using var a = new GameAtTheServer(Server, await Server.NewPlayerAsync("Ann"));
        var friends = new List<Player>();
        for (var i = 0; i < 8; i++)
        {
            var f = await Server.NewPlayerAsync($"Pal {i}");
            await Server.BefriendAsync(a.Account, f);
            friends.Add(f);
        }
        // Seven of them host a game for Ann.
        foreach (var f in friends.Take(7)) _ = (await Server.CallAsync(f, "createHostedGame", new { players = new[] { a.Account.Uid } })).Result;
        await a.SignInAsync();
        a.CloseIfShown("GamesClose");
        a.Tap("HostedPlayButton");
        a.Tap("HouseGameFirstOpen");
        await a.UntilAsync(() => !a.Shows("HostGameLoadingBar"), "the friends to invite");
        var panel = a.Get<HostGamePanelControl>();

        // Six friends to invite at a time; a drag up on a row's picture side by 12 pixels shows the next one.
        var invitable = Names(panel.Friends_list, "RowName");
        Assert.Equal(6, invitable.Count);
        foreach (var r in panel.Friends_list.Where(r => r is { IsDestroyed: false })) GameAtTheServer.AssertPartsOnRow(r!, 1.1f);
        var first = panel.Friends_list.First(r => r is { IsDestroyed: false })!;
        var band = a.PixelOf(first.Position + new Vector2(-4f, 0));
        Assert.Equal("InviteDragArea", a.Drag(band, -6f, -6f)?.Name);
        Assert.Equal(1, panel.friends_index);
        Assert.Equal(invitable.Skip(1), Names(panel.Friends_list, "RowName").Take(5));
        a.Drag(band, 12f);
        Assert.Equal(invitable, Names(panel.Friends_list, "RowName"));

        // Inviting is a tap, even when the pointer wanders a little before it lets go.
        var invite = panel.Friends_list.First(r => r is { IsDestroyed: false })!.Children.Single(c => c.Name == "InviteButton");
        Assert.Equal(invite, a.Drag(a.PixelOf(invite.GetComponent<TapArea>()!.Centre), 4f, -5f));
        Assert.Equal("1/3", a.TextOf("FriendsInvitedText"));
        Assert.Equal(0, panel.friends_index);

        // My games: five of seven shown; dragging up twice shows the last five, down goes back to the first.
        a.Tap("JoinTab");
        await a.UntilAsync(() => !a.Shows("HostGameLoadingBar"), "my hosted games");
        var games = Names(panel.HostedGames_list, "HostName");
        Assert.Equal(5, games.Count);
        foreach (var r in panel.HostedGames_list.Where(r => r is { IsDestroyed: false })) GameAtTheServer.AssertPartsOnRow(r!, 1.2f);
        var row = panel.HostedGames_list.First(r => r is { IsDestroyed: false })!;
        var at = a.PixelOf(row.Position + new Vector2(-8f, 0));
        Assert.Equal("HostedGamesDragArea", a.Drag(at, -11f, -11f)?.Name);
        Assert.Equal(2, panel.hostedGames_index);
        Assert.Equal(games.Skip(2), Names(panel.HostedGames_list, "HostName").Take(3));
        Assert.Equal(5, Names(panel.HostedGames_list, "HostName").Count);
        a.Drag(at, 11f, 11f, 11f);
        Assert.Equal(0, panel.hostedGames_index);
        Assert.Equal(games, Names(panel.HostedGames_list, "HostName"));

        // A game no one has played yet: its scores say so, and no one holds the trophy.
        var scores = panel.HostedGames_list.First(r => r is { IsDestroyed: false })!.Children.Single(c => c.Name == "DetailsButton");
        Assert.Equal(scores, a.TapWorld(scores.GetComponent<TapArea>()!.Centre));
        await a.UntilAsync(() => a.TextOf("DetailName_1").Length > 0 && !a.Shows("HostGameLoadingBar"), "the game's scores");
        Assert.Equal(["not played yet", "not played yet", ""], Enumerable.Range(0, 3).Select(i => a.TextOf($"DetailScore_{i}")));
        Assert.EndsWith("running", a.TextOf("DetailsTitle"), StringComparison.Ordinal);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(a.Shows($"DetailWinner_{i}")));
    }
}

[Collection(SharedGameState.Name)]
public sealed class HostedListsDragTestsOnSqlite(SqliteServer server) : HostedListsDragTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class HostedListsDragTestsOnPostgres(PostgresServer server) : HostedListsDragTests<PostgresServer>(server);
