using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Tests.Support;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Tests.Account;

/// <summary>
/// Replies that carry the balance reach the game in another order than the server ran their calls: the player bar
/// must still end at the server's balance, not at whichever reply came last.
/// </summary>
public class BalanceOrderTests
{
    private int _serverCoins = 200;

    private TestGame SignedInAtTheMenu()
    {
        var t = new TestGame();
        t.Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        t.Settings.SetInt("GamesPromotion", 3);
        t.Cloud
            .On("getUserProfile", _ => new Dictionary<string, object?>
            {
                ["totalCoins"] = _serverCoins, ["highscore"] = 0, ["name"] = "Jo", ["photoURL"] = "", ["id"] = "uid-jo",
            })
            .On("checkDailyRewards", new Dictionary<string, object?> { ["consecutiveLoginDays"] = 1, ["rewards"] = new[] { 10, 20, 30, 40, 50, 60, 100 } })
            .On("addCoins", d =>
            {
                _serverCoins += (int)d![ArgumentKeys.Amount];
                return new Dictionary<string, object?> { ["totalCoins"] = _serverCoins, ["highscore"] = 0 };
            });
        t.Load(SplashSceneBuilder.Name);
        t.Step(3);
        t.Auth.AddAccount("jo@example.test", "password1", "Jo");
        t.Game.Scenes.LoadNow(MenuSceneBuilder.Name);
        t.Step(2);
        return t;
    }

    private static string Coins(TestGame t) => t.Object("CoinsText").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void A_profile_read_before_the_days_reward_but_handed_over_after_it_does_not_put_the_older_balance_back()
    {
        var t = SignedInAtTheMenu();
        // The sign-in's profile runs at the server at once; its reply is still on the way when the reward is collected.
        t.Cloud.Delay("getUserProfile");
        t.Auth.SignInWithEmailAndPasswordAsync("jo@example.test", "password1");
        t.Step(3);
        Assert.True(t.Object("DailyRewardsPanel").ActiveInHierarchy);
        Assert.True(t.Player.Tap("DailyRewardButton"));
        Assert.Equal("210", Coins(t));

        Assert.True(t.Cloud.HandOver("getUserProfile")); // the balance of 200, read before the reward was paid
        for (var i = 0; i < 10; i++)
        {
            t.Step();
            t.Cloud.HandOver("getUserProfile");
        }
        Assert.Equal(210, _serverCoins);
        Assert.Equal("210", Coins(t));
    }

    [Fact]
    public void Replies_handed_over_in_the_order_their_calls_ran_ask_for_nothing_more()
    {
        var t = SignedInAtTheMenu();
        t.Auth.SignInWithEmailAndPasswordAsync("jo@example.test", "password1");
        t.Step(3);
        var profiles = t.Cloud.CountOf("getUserProfile");
        Assert.True(t.Player.Tap("DailyRewardButton"));
        t.Step(10);
        Assert.Equal("210", Coins(t));
        Assert.Equal(profiles, t.Cloud.CountOf("getUserProfile"));
    }
}
