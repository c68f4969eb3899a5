/*
 * Drives the friends panel of headless games by taps, typing, wheel, keys and drags, and checks
 * what each player then sees. Every test signs in fresh players on the fixture's server, and the
 * small helpers open the panel, send a request, read the rows and tap a row's button. Server
 * replies arrive while the game steps, so an action that calls the server is followed by a wait on
 * what the panel shows. The friends and requests tabs fill the same row list, so the row helpers
 * serve both. The abstract class holds the tests, and the two classes at the end run them on
 * SQLite and on PostgreSQL.
 */
using Lanternfall.Game.Social.Friends;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>Three players befriend each other through the friends panel, each in his own game, against one server.</summary>
public abstract class FriendsPanelTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<GameAtTheServer> SignedInAsync(string name)
    {
        var game = new GameAtTheServer(Server, await Server.NewPlayerAsync(name));
        await game.SignInAsync();
        return game;
    }

    private static async Task OpenFriendsAsync(GameAtTheServer g)
    {
        g.Tap("FriendsButton");
        await g.UntilAsync(() => !g.Shows("FriendsLoadingBar"), "the friends list");
    }

    /// <summary>
    /// Needs the friends panel open. The search field must be tapped before typing, and typing adds
    /// to what the field already holds.
    /// </summary>
    private static async Task AskAsync(GameAtTheServer g, string idOrAddress)
    {
        g.Tap("FindFriendsTab");
        await g.UntilAsync(() => !g.Shows("FriendsLoadingBar"), "the requests list");
        g.Tap("FriendSearchField");
        g.Type(idOrAddress);
        g.Tap("SearchFriendsButton");
        await g.UntilAsync(() => !g.Shows("FriendsLoadingBar"), "the friend request");
    }

    /// <summary>
    /// Destroyed rows can still be in the list, so they are left out here; waits and counts should
    /// go through this method.
    /// </summary>
    private static List<string> RowNames(GameAtTheServer g) =>
        [.. g.Get<FriendsListPanelControl>().FriendsRowList.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<FriendsRowControl>()!.FriendDisplayName!.Text)];

    /// <summary>
    /// Single throws unless exactly one row has the name, so wait for the row through RowNames
    /// first.
    /// </summary>
    private static FriendsRowControl Row(GameAtTheServer g, string name) =>
        g.Get<FriendsListPanelControl>().FriendsRowList.Select(r => r.GetComponent<FriendsRowControl>()!).Single(r => r.FriendDisplayName!.Text == name);

    /// <summary>
    /// Taps the centre of the button's area and tells whether that very button took the tap, so a
    /// button covered by something else gives false.
    /// </summary>
    private static bool TapChild(GameAtTheServer g, FriendsRowControl row, string button)
    {
        var child = row.Object.Children.Single(c => c.Name == button);
        var area = child.GetComponent<Engine.TapArea>()!;
        return g.TapWorld(area.Centre) == child;
    }

    [SkippableFact]
    public async Task Requests_confirmed_declined_and_deleted_agree_on_both_sides()
    {
        using var a = await SignedInAsync("Ann");
        using var b = await SignedInAsync("Ben");
        using var c = await SignedInAsync("Cid");

        // A copies his id for handing out, and asks B by id and C by address.
        await OpenFriendsAsync(a);
        Assert.Contains(a.Account.Uid, a.TextOf("OwnIdText"));
        a.Tap("CopyIdButton");
        Assert.Equal(a.Account.Uid, a.Device.Clipboard);
        Assert.Equal("No friends yet. Hand out your id, or find friends by theirs.", a.TextOf("NoFriendsText"));
        await AskAsync(a, b.Account.Uid);
        Assert.Equal("Friend request sent.", a.TextOf("FriendsMessage"));
        a.Tap("FriendSearchField");
        // The field still holds B's id: one Backspace for each character empties it before the
        // address goes in.
        for (var i = 0; i < b.Account.Uid.Length; i++) a.Press(Engine.Key.Backspace);
        a.Type(c.Account.Email);
        // An address takes two taps: the first finds the player and turns the button's label to
        // "add", the second sends the request and the label returns to "search". The id above
        // needed only one.
        a.Tap("SearchFriendsButton");
        await a.UntilAsync(() => a.TextOf("FoundName") == "Cid", "the search by address");
        Assert.Equal("add", a.TextOf("SearchFriendsLabel"));
        a.Tap("SearchFriendsButton");
        await a.UntilAsync(() => a.TextOf("SearchFriendsLabel") == "search" && !a.Shows("FriendsLoadingBar"), "the second request");

        // B confirms, C declines, each on his own requests tab.
        await OpenFriendsAsync(b);
        b.Tap("FindFriendsTab");
        await b.UntilAsync(() => RowNames(b).SequenceEqual(["Ann"]), "A's request at B");
        Assert.True(TapChild(b, Row(b, "Ann"), "AcceptRequestButton"));
        await b.UntilAsync(() => RowNames(b).Count == 0, "the confirmation");

        await OpenFriendsAsync(c);
        c.Tap("FindFriendsTab");
        await c.UntilAsync(() => RowNames(c).SequenceEqual(["Ann"]), "A's request at C");
        Assert.True(TapChild(c, Row(c, "Ann"), "DeclineRequestButton"));
        await c.UntilAsync(() => RowNames(c).Count == 0, "the decline");

        // A's and B's friends lists agree; C is nobody's friend.
        a.Tap("FriendsTab");
        // B confirmed in his own game, so A sees it only once his tab has loaded the list again.
        await a.UntilAsync(() => RowNames(a).SequenceEqual(["Ben"]), "B in A's list");
        b.Tap("FriendsTab");
        await b.UntilAsync(() => RowNames(b).SequenceEqual(["Ann"]), "A in B's list");
        c.Tap("FriendsTab");
        // An empty list looks the same before and after loading, so this waits for the loading bar
        // and not for rows.
        await c.UntilAsync(() => !c.Shows("FriendsLoadingBar"), "C's list");
        Assert.Empty(RowNames(c));

        // A deletes B: both lose each other.
        Assert.True(TapChild(a, Row(a, "Ben"), "RemoveFriendButton"));
        await a.UntilAsync(() => RowNames(a).Count == 0, "the deletion");
        // B's panel still shows the list loaded before the deletion; closing and reopening it
        // fetches a new one.
        b.Tap("FriendsClose");
        await OpenFriendsAsync(b);
        Assert.Empty(RowNames(b));
    }

    [SkippableFact]
    public async Task A_friend_id_that_does_not_exist_is_refused_in_words()
    {
        using var a = await SignedInAsync("Ann");
        await OpenFriendsAsync(a);
        await AskAsync(a, "no-such-player-id");
        await a.UntilAsync(() => a.TextOf("FriendsMessage").Length > 0, "the refusal");
        Assert.Equal("No such player.", a.TextOf("FriendsMessage"));
        // A refusal must end the loading state as well, not only show its message.
        Assert.False(a.Shows("FriendsLoadingBar"));
    }

    [SkippableFact]
    public async Task A_long_list_scrolls_by_wheel_keys_and_arrows_in_windows_of_seven()
    {
        using var a = await SignedInAsync("Ann");
        var others = new List<Player>();
        // Nine friends are two more than the window of seven holds, so the last full window starts
        // at index 2.
        for (var i = 0; i < 9; i++)
        {
            var p = await Server.NewPlayerAsync($"Friend {i}");
            await Server.BefriendAsync(a.Account, p);
            others.Add(p);
        }
        await OpenFriendsAsync(a);
        var shown = RowNames(a);
        Assert.Equal(7, shown.Count);
        var panel = a.Get<FriendsListPanelControl>();
        var spawnY = a.Find("FriendsRowSpawnPosition").Position.Y;
        // Rows hang two units apart below the spawn point; rounding absorbs floating-point error.
        Assert.Equal([0f, -2f, -4f, -6f, -8f, -10f, -12f], panel.FriendsRowList.Select(r => MathF.Round(r.Position.Y - spawnY, 3)));

        a.Wheel(-1);
        Assert.Equal(1, panel.friends_index);
        a.Press(Engine.Key.Down);
        Assert.Equal(2, panel.friends_index);
        Assert.Equal(7, RowNames(a).Count);
        // This third step goes one past the last full window: nine friends less an index of 3
        // leave six rows.
        a.Press(Engine.Key.Down);
        Assert.Equal(6, RowNames(a).Count); // entries 3 to 9: the ninth friend is the last
        // Five steps up from an index of 3 are two more than needed, so the index has to stop at
        // 0.
        a.Tap("ScrollUp");
        a.Wheel(1);
        a.Press(Engine.Key.Up);
        a.Press(Engine.Key.Up);
        a.Press(Engine.Key.Up);
        Assert.Equal(0, panel.friends_index);
        Assert.Equal(7, RowNames(a).Count);
    }

    [SkippableFact]
    public async Task The_friends_list_scrolls_by_dragging_and_a_press_that_barely_moves_is_still_a_tap()
    {
        using var a = await SignedInAsync("Ann");
        for (var i = 0; i < 9; i++) await Server.BefriendAsync(a.Account, await Server.NewPlayerAsync($"Friend {i}"));
        await OpenFriendsAsync(a);
        var panel = a.Get<FriendsListPanelControl>();
        var names = RowNames(a);
        Assert.Equal(7, names.Count);
        foreach (var row in panel.FriendsRowList) GameAtTheServer.AssertPartsOnRow(row, 1f);

        // On the second row's band, left of its buttons: up by 4, 8 and 12 pixels is one row; 11 more another; 30 down one back.
        var band = a.PixelOf(panel.FriendsRowList[1].Position + new System.Numerics.Vector2(-8f, 0));
        // The press has to land on the drag area; on a row's button it would be a tap instead.
        Assert.Equal("FriendsDragArea", a.PointerDown(band)?.Name);
        // Each pair is the move since the last one and the index expected after it. Measured from
        // the press, the pointer stands at -4, -8, -12, -23 and +7 pixels, yet the index ends at
        // 1: one long move back undoes a single row here.
        foreach (var (dy, index) in new[] { (-4f, 0), (-4f, 0), (-4f, 1), (-11f, 2), (30f, 1) })
        {
            band += new System.Numerics.Vector2(0, dy);
            a.PointerMove(band);
            Assert.Equal(index, panel.friends_index);
        }
        a.PointerUp(band);
        // Only six names can be compared, because the seventh row now shows a friend who was
        // outside the first window.
        Assert.Equal(names.Skip(1).Take(6), RowNames(a).Take(6));

        // Dragging far down stops at the top of the list.
        a.Drag(band, 15f, 15f, 15f, 15f);
        Assert.Equal(0, panel.friends_index);
        Assert.Equal(names, RowNames(a));

        // A press on a row's button that wanders a few pixels is a tap on that button, and scrolls nothing.
        var remove = Row(a, names[0]).Object.Children.Single(c => c.Name == "RemoveFriendButton");
        // The pointer strays 6 pixels at most, less than the 8 that scrolled nothing above, and
        // Drag gives back the object that took the tap.
        Assert.Equal(remove, a.Drag(a.PixelOf(remove.GetComponent<Engine.TapArea>()!.Centre), -3f, -3f, 2f));
        Assert.Equal(0, panel.friends_index);
        // The tap counts as a real one: it removes the friend, and the row goes once that is done.
        await a.UntilAsync(() => !RowNames(a).Contains(names[0]), "the removal");
        Assert.Equal(names.Skip(1), RowNames(a).Take(6));
        Assert.Equal(7, RowNames(a).Count); // the eighth friend moves up into the window
    }
}

/// <summary>
/// The games keep process-wide state, and xUnit runs the classes of one collection one after
/// another, so a new game test class belongs in this collection too.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class FriendsPanelTestsOnSqlite(SqliteServer server) : FriendsPanelTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class FriendsPanelTestsOnPostgres(PostgresServer server) : FriendsPanelTests<PostgresServer>(server);
