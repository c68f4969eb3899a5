/*
 * Checks that a launch carrying the gift string pays the player once. One player registers, the
 * admin notify command sends the gift, and the game is then started twice on the same player
 * folder with the string among its launch extras. Payment is judged by the server's ledger as well
 * as the screen. Each client is disposed before the next starts, because they share static state
 * and one stored sign-in.
 */
using Lanternfall.Game.Social;
using Lanternfall.Protocol;

namespace Lanternfall.Services.Tests.EndToEnd;

/// <summary>The "Free Coins" data string of a studio message, brought in by starting the game with it.</summary>
[Collection(GameRuntimesInTurn.Name)]
public sealed class NotificationCoinsEndToEndTests : IAsyncLifetime
{
    private const string Password = "lantern-light-7";
    private const string Gift = "Free Coins:250";
    private readonly TestBackend _backend = new();

    public Task InitializeAsync() => _backend.InitializeAsync();

    public Task DisposeAsync() => _backend.DisposeAsync();

    private static readonly Dictionary<string, string> LaunchedWithGift = new() { [GetStringFromNotifications.Extra] = Gift };

    /// <summary>
    /// Debits are negative rows, so the plain sum is the balance: 200 at the start and 10 for the
    /// day give 210.
    /// </summary>
    private long Balance(string uid) => _backend.Ledger(uid).Sum(r => r.Amount);

    private List<long> GiftRows(string uid) =>
        _backend.Ledger(uid).Where(r => r.Reason == CoinReasons.NotificationCoins).Select(r => r.Amount).ToList();

    [Fact]
    public async Task A_launch_with_the_gift_credits_it_once_and_a_restart_or_a_forged_claim_gains_nothing()
    {
        string uid;
        using (var first = PlayerClient.For(_backend, "gil"))
        {
            await first.Register("gil@example.test", Password, "Gil");
            await first.SignedInAs("Gil");
            // The day's reward out of the way, so that every later coin is the gift's.
            await first.Until(() => first.Shows("DailyRewardsPanel"), "the daily-reward panel");
            first.Tap("DailyRewardButton");
            await first.Until(() => first.Text("CoinsText") == "210", "the daily reward");
            uid = first.UserId;
        }
        var (code, output) = await _backend.AdminAsync("notify", "--player", uid, "--title", "Gift", "--body", "250 coins for you", "--data", Gift);
        Assert.True(code == 0, output);
        // Read after the notify command, so the difference measured later is what the launch
        // itself brought: 210 before, 460 after.
        var before = Balance(uid);

        using (var opened = PlayerClient.For(_backend, "gil", launch: LaunchedWithGift))
        {
            // Nothing is typed here: the sign-in stored in the "gil" folder by the first client
            // brings the player back.
            await opened.ReachMenu();
            await opened.SignedInAs("Gil");
            await opened.Until(() => GiftRows(uid).Count == 1, "the gift in the ledger");
            await opened.Until(() => opened.Text("CoinsText") == (before + 250).ToString(System.Globalization.CultureInfo.InvariantCulture), "the gift on screen");
        }
        Assert.Equal(before + 250, Balance(uid));

        // The same data string again, and then what a modified client would send on top: nothing is left to pay.
        using (var again = PlayerClient.For(_backend, "gil", launch: LaunchedWithGift))
        {
            await again.ReachMenu();
            await again.SignedInAs("Gil");
            // Gives a second payment time to arrive; without the wait, the checks below could pass
            // too early.
            await again.Settle();
            Assert.Contains(again.Log.Lines, l => l == "Got string from notifications: " + Gift);
            foreach (var amount in new[] { 250, 10_000 })
            {
                // The server answers such a claim with the unchanged balance, 460, both for the
                // true amount and for 10,000.
                var paid = await again.Send(Callables.AddCoins, new() { [ArgumentKeys.Amount] = amount, [ArgumentKeys.Reason] = CoinReasons.NotificationCoins });
                Assert.True(paid.TryText("totalCoins", out var balance) && balance == (before + 250).ToString(System.Globalization.CultureInfo.InvariantCulture), paid.ToString());
            }
        }
        // A single row of 250 rules out a second credit that some debit had cancelled in the sum.
        Assert.Equal([250L], GiftRows(uid));
        Assert.Equal(before + 250, Balance(uid));
    }
}
