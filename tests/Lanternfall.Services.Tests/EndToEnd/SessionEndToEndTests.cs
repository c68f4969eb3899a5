using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Services.Tests.EndToEnd;

/// <summary>The sign-in across restarts, days, expired tokens and a backend that went away.</summary>
[Collection(GameRuntimesInTurn.Name)]
public sealed class SessionEndToEndTests : IAsyncLifetime
{
    private const string Password = "lantern-light-7";
    private readonly TestBackend _backend = new();

    public Task InitializeAsync() => _backend.InitializeAsync();

    public Task DisposeAsync() => _backend.DisposeAsync();

    private async Task<PlayerClient> SignedUp(string player, TimeProvider? clock = null)
    {
        var client = PlayerClient.For(_backend, player, clock);
        await client.Register($"{player}@example.test", Password, "Fen");
        await client.SignedInAs("Fen");
        await client.Until(() => client.Shows("DailyRewardsPanel"), "the daily-reward panel");
        client.Tap("DailyRewardButton");
        await client.Until(() => client.Text("CoinsText") == "210", "the daily reward");
        return client;
    }

    [Fact]
    public async Task A_restarted_game_restores_the_player_from_the_owner_only_stored_sign_in_and_pays_the_daily_reward_once_a_day()
    {
        string uid;
        using (var first = await SignedUp("fen")) uid = first.UserId;
        var session = Path.Combine(_backend.Folder, "fen", "session.json");
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));

        // The same day: the player is back without typing anything, and no second reward is offered.
        using (var again = PlayerClient.For(_backend, "fen"))
        {
            await again.ReachMenu();
            await again.SignedInAs("Fen");
            Assert.Equal(uid, again.UserId);
            Assert.Equal("210", again.Text("CoinsText"));
            await again.Settle();
            Assert.False(again.Shows("DailyRewardsPanel"));
            Assert.DoesNotContain(again.Log.Lines, l => l.Contains(File.ReadAllText(session)[20..40], StringComparison.Ordinal));
        }

        // The next UTC day: day 2 of the table.
        _backend.Clock.Advance(TimeSpan.FromDays(1));
        using (var tomorrow = PlayerClient.For(_backend, "fen"))
        {
            await tomorrow.ReachMenu();
            await tomorrow.Until(() => tomorrow.Shows("DailyRewardsPanel"), "the second day's reward");
            Assert.Equal(0.5f, tomorrow.Find("RewardDay_1").GetComponent<TextLabel>()!.Color.A);
            tomorrow.Tap("DailyRewardButton");
            await tomorrow.Until(() => tomorrow.Text("CoinsText") == "230", "the second day's 20 coins");
        }
        Assert.Equal(2, _backend.Ledger(uid).Count(r => r.Amount is 10 or 20 && r.Reason != "round coins"));
    }

    /// <summary>Renewed ahead when the client sees the end coming; renewed once after a refusal when its clock lags.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_expired_id_token_is_renewed_and_the_call_goes_through(bool clientClockMoves)
    {
        var frozen = new ManualClock(_backend.Clock.GetUtcNow());
        using var p = await SignedUp("gil", clientClockMoves ? null : frozen);
        var session = Path.Combine(_backend.Folder, "gil", "session.json");
        var before = File.ReadAllText(session);
        // Two hours on: the id token of an hour has run out, on the client's clock and the server's.
        _backend.Clock.Advance(TimeSpan.FromHours(2));
        p.Tap("HighscoresButton");
        await p.Until(() => p.Game.Scenes.ActiveScene == HighscoresSceneBuilder.Name, "the highscores");
        // The table's reply was read: its length follows the request's line. Nobody has finished a game yet.
        await p.Until(() => p.Log.Lines.SkipWhile(l => l != "button").Skip(1).FirstOrDefault() == "0", "the table's reply");
        Assert.NotEqual(before, File.ReadAllText(session)); // renewed, with a new refresh token kept
        Assert.Equal("No scores yet: finish a game of ten rounds to be the first.", p.Text("EmptyText"));
    }

    [Fact]
    public async Task A_stopped_server_leaves_the_game_playable_and_the_bar_says_offline()
    {
        using var p = await SignedUp("hal");
        await _backend.StopAsync();
        p.Tap("PlayButton");
        await p.Until(() => p.Game.Scenes.ActiveScene == GameSceneBuilder.Name, "the game scene");
        p.Step(80);
        p.Press(Key.Space);
        p.Step(30);
        Assert.True(StaticValues.TotalCoins >= 0);
        p.Game.Scene.CreateObject("Player").AddBehaviour(new Lanternfall.Game.Play.AutoPlayer());
        var end = p.Game.Scene.FindObjectOfType<Lanternfall.Game.Play.EndOfRoundControl>()!;
        await p.Until(() => end.uiPanelOpen, "the round's end offline", maxSeconds: 240);
        p.Step(2);
        p.Tap("ResultMenuButton");
        await p.ReachMenu();
        await p.Until(() => p.Shows("OfflineText"), "offline in the player bar");
        Assert.Equal("Fen", p.Text("PlayerName"));
    }
}
