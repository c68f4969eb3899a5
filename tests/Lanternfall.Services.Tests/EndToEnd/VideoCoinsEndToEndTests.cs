/*
 * Earns coins from a reward video through the game's own screens, then sends the claim and payment
 * calls directly, and compares the balance shown with the rows in the backend's ledger. The steps
 * build on each other: the balance is 210 after the daily reward, 310 after the video, and must
 * still be 310 after the direct calls. xUnit awaits InitializeAsync before the test and
 * DisposeAsync after it, so the backend is up before a client is made.
 */
using Lanternfall.Game.Ads;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Services.Tests.EndToEnd;

/// <summary>The free-coins house video, watched in the game and paid by the server out of what it recorded.</summary>
[Collection(GameRuntimesInTurn.Name)]
public sealed class VideoCoinsEndToEndTests : IAsyncLifetime
{
    private const string Password = "lantern-light-7";
    private readonly TestBackend _backend = new();

    public Task InitializeAsync() => _backend.InitializeAsync();

    public Task DisposeAsync() => _backend.DisposeAsync();

    /// <summary>
    /// Returns the amounts as a list, not a sum, so an extra row fails the comparison even if its
    /// amount is zero.
    /// </summary>
    private List<long> VideoRows(string uid) =>
        _backend.Ledger(uid).Where(r => r.Reason == CoinReasons.VideoReward).Select(r => r.Amount).ToList();

    [Fact]
    public async Task A_video_watched_to_the_end_is_paid_once_and_a_forged_second_claim_inside_the_cap_gains_nothing()
    {
        var ads = new HouseAdMediation();
        using var ivy = PlayerClient.For(_backend, "ivy", ads: ads);
        await ivy.Register("ivy@example.test", Password, "Ivy");
        await ivy.SignedInAs("Ivy");
        await ivy.Until(() => ivy.Shows("DailyRewardsPanel"), "the daily-reward panel");
        ivy.Tap("DailyRewardButton");
        await ivy.Until(() => ivy.Text("CoinsText") == "210", "the daily reward");
        await ivy.Until(() => StaticValues.RewardVideoLoaded, "a video ready");

        ivy.Tap("FreeCoinsButton");
        await ivy.Until(() => ivy.Shows("HouseAdPanel"), "the video");
        // The cast drops any part frame, so slightly less than 15.2 seconds of game time may be
        // stepped before the close button is tapped.
        ivy.Step((int)(15.2f / PlayerClient.Dt));
        ivy.Tap("HouseAdClose");
        await ivy.Until(() => ivy.Text("CoinsText") == "310", "the video's coins");
        Assert.Equal([EconomyDefaults.RewardedVideoAmount], VideoRows(ivy.UserId));

        // Inside the cap, what a modified client would send: the claim and the payment, without a video.
        _backend.Clock.Advance(TimeSpan.FromSeconds(30));
        var claim = await ivy.Send(Callables.ClaimVideoReward);
        // TryInt must succeed as well, so a reply without the field fails instead of passing as
        // zero.
        Assert.True(claim.TryInt("credited", out var credited) && credited == 0, claim.ToString());
        var paid = await ivy.Send(Callables.AddCoins, new() { [ArgumentKeys.Amount] = 100, [ArgumentKeys.Reason] = CoinReasons.VideoReward });
        Assert.True(paid.TryText("totalCoins", out var balance) && balance == "310", paid.ToString());
        Assert.Equal([EconomyDefaults.RewardedVideoAmount], VideoRows(ivy.UserId));
        // Sums rows of every reason, so coins booked under another reason would show up here.
        Assert.Equal(310, _backend.Ledger(ivy.UserId).Sum(r => r.Amount));
    }
}
