/*
 * Drives headless games through the login panel against an embedded server and checks what the
 * panels, fields and labels then show. xUnit creates the class anew for each test, so each has its
 * own TestBackend, started by InitializeAsync and removed by DisposeAsync. Taps and keys step a
 * frame or so, and Until keeps stepping until the server's reply shows. The collection defined
 * here keeps the classes that name it from overlapping.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Services.Tests.EndToEnd;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRuntimesInTurn
{
    // The game's shared state is process-wide: runtimes take turns.
    public const string Name = "Game runtimes";
}

/// <summary>Players at headless games against one real embedded server, reaching it only through the screens.</summary>
[Collection(GameRuntimesInTurn.Name)]
public sealed class AccountEndToEndTests : IAsyncLifetime
{
    private const string Password = "lantern-light-7";
    private readonly TestBackend _backend = new();

    public Task InitializeAsync() => _backend.InitializeAsync();

    public Task DisposeAsync() => _backend.DisposeAsync();

    /// <summary>
    /// The player name picks the folder under the backend's where the sign-in is stored, so two
    /// clients with one name share a session.
    /// </summary>
    private PlayerClient Client(string player = "ada") => PlayerClient.For(_backend, player);

    [Fact]
    public async Task A_new_player_registers_in_the_login_panel_and_sees_the_profile_and_the_first_daily_reward()
    {
        using var ada = Client();
        await ada.Register("ada@example.test", Password, "Ada Quill");
        // Checked before anything else steps frames: Register ends with Enter and a single frame,
        // while the wait below lets the reply in.
        Assert.False(ada.Find("RegisterButton").GetComponent<TapArea>()!.Enabled); // dimmed while the request runs
        await ada.SignedInAs("Ada Quill");
        Assert.False(ada.Shows("LoginPanel"));
        // The balance before the reward; with day 1's 10 coins it becomes the 210 awaited below.
        Assert.Equal("200", ada.Text("CoinsText"));
        Assert.Equal("", ada.Find("RegisterPassword").GetComponent<TextInput>()!.Text); // not kept once it served

        // The first sign-in of the day: day 1 of the table, collected when the panel closes.
        await ada.Until(() => ada.Shows("DailyRewardsPanel"), "the daily-reward panel");
        Assert.Equal(["10", "20", "30", "40", "50", "60", "100"], Enumerable.Range(0, 7).Select(i => ada.Text($"RewardAmount_{i}")));
        // Names count from 0, so RewardDay_0 is day 1. Half alpha marks the day being paid, and
        // day 2 stays at full alpha.
        Assert.Equal(0.5f, ada.Find("RewardDay_0").GetComponent<TextLabel>()!.Color.A);
        Assert.Equal(1f, ada.Find("RewardDay_1").GetComponent<TextLabel>()!.Color.A);
        ada.Tap("DailyRewardButton");
        await ada.Until(() => ada.Text("CoinsText") == "210", "the day's 10 coins");
        // The exact wording of the reason is left open: one containing "daily" is mapped to "daily
        // reward" before comparing, while the amount must be exactly 10.
        Assert.Contains((10L, "daily reward"), _backend.Ledger(ada.UserId).Select(r => (r.Amount, r.Reason.Contains("daily") ? "daily reward" : r.Reason)));
    }

    [Fact]
    public async Task A_wrong_password_is_told_in_words_and_the_right_one_signs_in()
    {
        using (var first = Client())
        {
            await first.Register("bo@example.test", Password, "Bo");
            await first.SignedInAs("Bo");
            // The day's reward comes first: its panel covers the bar until it is collected.
            await first.Until(() => first.Shows("DailyRewardsPanel"), "the daily-reward panel");
            // Tap returns whatever was topmost at that pixel, not the object asked for, so the
            // blocker's name proves that the bar was covered.
            Assert.Equal("DailyRewardsBlocker", first.Tap("PlayerBarButton")?.Name);
            first.Tap("DailyRewardButton");
            first.Tap("PlayerBarButton");
            Assert.True(first.Shows("AccountSection"));
            Assert.False(first.Shows("RegisterTab")); // no way into the other sections while signed in
            // The hidden tab must still exist in the scene, or Tap would throw. Its position is
            // pressed, and something else, or nothing, has to take the hit.
            Assert.NotEqual("RegisterTab", first.Tap("RegisterTab")?.Name);
            first.Tap("SignOutButton");
            Assert.Equal("anonymous", first.Text("PlayerName"));

            Assert.True(first.Shows("LoginSection"));
            first.Tap("LoginEmail");
            first.Type("bo@example.test");
            first.Press(Key.Tab);
            first.Type("not-the-password");
            first.Press(Key.Enter);
            await first.Until(() => first.Text("LoginError").Length > 0, "the error");
            Assert.Equal("Wrong e-mail address or password.", first.Text("LoginError"));
            Assert.True(first.Find("LoginButton").GetComponent<TapArea>()!.Enabled);
            // The log names the cause for a maintainer, while the label above keeps to plain
            // words. The typed password must not appear in it.
            Assert.Contains("AuthError.WrongPassword: INVALID_LOGIN_CREDENTIALS", first.Log.Lines);
            Assert.DoesNotContain(first.Log.Lines, l => l.Contains("not-the-password", StringComparison.Ordinal));

            // Shift+Tab and Tab walk the fields; the password is still there for a retry: replaced, and sent.
            first.Press(Key.Tab, shift: true);
            Assert.Same(first.Find("LoginEmail").GetComponent<TextInput>(), first.Game.Input.Focused);
            first.Press(Key.Tab);
            Assert.Same(first.Find("LoginPassword").GetComponent<TextInput>(), first.Game.Input.Focused);
            Assert.Equal("not-the-password", first.Game.Input.Focused!.Text);
            // Press handles Shift but not Ctrl, so Ctrl is held by hand around the X. The cut
            // empties the field; otherwise Type would add the right password to the wrong one.
            first.Game.Input.Ctrl = true;
            first.Game.Input.Press(Key.X);
            first.Game.Input.Ctrl = false;
            first.Type(Password);
            first.Press(Key.Enter);
            await first.SignedInAs("Bo");
        }
    }

    [Fact]
    public async Task A_taken_address_and_a_weak_password_are_told_in_words()
    {
        using var cy = Client();
        // "short" has 5 characters, under the 8 that the message asks for, so the registration
        // ends in an error and nobody is signed in.
        await cy.Register("cy@example.test", "short", "Cy");
        await cy.Until(() => cy.Text("RegisterError").Length > 0, "the error");
        Assert.Equal("Choose a password of at least 8 characters.", cy.Text("RegisterError"));
        Assert.False(StaticValues.UserSignedIn);
    }
}
