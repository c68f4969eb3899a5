/*
 * Runs a headless game against scripted backend replies and checks what ends up in the economy
 * numbers, the player bar, the statistics panel, the highscore table and the daily reward panel.
 * Helpers build a well-formed reply and most bad cases alter one entry of it, so a failing case
 * points at a single reading step. Started registers the replies and plays the splash scene; the
 * tests beyond the settings one then load the scene that shows the result and step a few frames
 * before looking. BackendData and StaticValues are static, so they tell something only after those
 * steps have run.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Account;

/// <summary>
/// The backend's replies as the player data reads them: a reply of the wrong shape stops at its first bad step,
/// keeping what came before, and raises no flag.
/// </summary>
public class ReplyReaderTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so the change made for one case cannot leak into
    /// another. The values 30 to 37 follow the order in which the reader takes them and differ from
    /// the defaults, so each number in an expected array shows whether that entry was read or left
    /// alone.
    /// </summary>
    private static Dictionary<string, object?> Settings(Action<Dictionary<string, object?>>? change = null)
    {
        var d = new Dictionary<string, object?>
        {
            ["undoAmount"] = 30, ["freezeAmount"] = 31, ["rewardedVideoAmount"] = 32, ["towerClearedAmount"] = 33,
            ["roundCompleteAmount"] = 34, ["roundScoreAmount"] = 35, ["undoIncrement"] = 36,
            ["hostedGame"] = new Dictionary<string, object?> { ["fee"] = 37 },
        };
        change?.Invoke(d);
        return d;
    }

    /// <summary>
    /// The order here must match both the reading order and the expected arrays. With
    /// roundScoreAmount missing, the first five entries read 30 to 34, while the sixth to eighth
    /// keep their defaults 0, 10 and 100, even though undoIncrement and the fee are present in the
    /// reply.
    /// </summary>
    private static int[] Economy() =>
    [
        BackendData.UndoPriceAmount, BackendData.FreezePriceAmount, BackendData.RewardedVideoAmount, BackendData.TowerClearedCoinAmount,
        BackendData.RoundCompleteCoinAmount, BackendData.RoundScoreCoinAmount, BackendData.IncremenAmount, BackendData.HouseGameEntryFee,
    ];

    /// <summary>Columns: the "getSettings" reply; the eight economy numbers after it (defaults 20 20 100 5 5 0 10 100).</summary>
    public static TheoryData<string, object?, int[]> SettingsReplies => new()
    {
        { "whole", Settings(), [30, 31, 32, 33, 34, 35, 36, 37] },
        { "missing roundScoreAmount", Settings(d => d.Remove("roundScoreAmount")), [30, 31, 32, 33, 34, 0, 10, 100] },
        { "undoAmount not a number", Settings(d => d["undoAmount"] = "twenty"), [20, 20, 100, 5, 5, 0, 10, 100] },
        { "a fraction", Settings(d => d["freezeAmount"] = 2.5), [30, 20, 100, 5, 5, 0, 10, 100] },
        { "a number as text", Settings(d => d["freezeAmount"] = "45"), [30, 45, 32, 33, 34, 35, 36, 37] },
        { "null", Settings(d => d["towerClearedAmount"] = null), [30, 31, 32, 5, 5, 0, 10, 100] },
        { "hostedGame not a dictionary", Settings(d => d["hostedGame"] = 37), [30, 31, 32, 33, 34, 35, 36, 100] },
        { "a list instead", new[] { "undoAmount" }, [20, 20, 100, 5, 5, 0, 10, 100] },
        { "nothing", null, [20, 20, 100, 5, 5, 0, 10, 100] },
    };

    /// <summary>
    /// The stored settings and the scripted replies have to be in place before the splash loads,
    /// because the requests go out during the steps that follow. The three steps leave time for the
    /// replies to be read, so callers can check static values at once or go on to another scene.
    /// </summary>
    private static TestGame Started(Action<FakeCloudFunctions> script)
    {
        var t = new TestGame();
        t.Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        t.Settings.SetInt("GamesPromotion", 3);
        script(t.Cloud);
        t.Load(SplashSceneBuilder.Name);
        t.Step(3);
        return t;
    }

    [Theory, MemberData(nameof(SettingsReplies))]
    public void Settings_are_taken_in_order_up_to_the_first_bad_value(string why, object? reply, int[] economy)
    {
        Started(c => c.On("getSettings", reply));
        // Comparing inside Assert.True lets the failure message carry the case's name and the
        // eight numbers actually found.
        Assert.True(economy.SequenceEqual(Economy()), why + ": " + string.Join(" ", Economy()));
    }

    /// <summary>
    /// Coins are read first: a bad totalCoins leaves the bar at "anonymous", 0 and "Best 0",
    /// whereas a missing name or id still lets the 300 coins and the best score through. The name
    /// loses everything from its @ on, so "ida@home" shows as "ida".
    /// </summary>
    private static Dictionary<string, object?> Profile(Action<Dictionary<string, object?>>? change = null)
    {
        var d = new Dictionary<string, object?>
        {
            ["totalCoins"] = 300, ["highscore"] = 1200, ["name"] = "ida@home", ["photoURL"] = "", ["id"] = "uid-ida",
            ["stats"] = new Dictionary<string, object?> { ["totalCoinsSpent"] = 40, ["personalHighscore"] = 1200, ["gamesCompleted"] = 3 },
        };
        change?.Invoke(d);
        return d;
    }

    /// <summary>Columns: the "getUserProfile" reply; the name, coins and best score the player bar shows after it.</summary>
    public static TheoryData<string, object?, string, string, string> ProfileReplies => new()
    {
        { "whole, the name cut at its @", Profile(), "ida", "300", "Best 1200" },
        // No flag, but the balance stored before the bad step is adopted by the per-frame step, with what came with it.
        { "missing name", Profile(d => d.Remove("name")), "", "300", "Best 1200" },
        { "missing id", Profile(d => d.Remove("id")), "ida", "300", "Best 1200" },
        { "coins not a number", Profile(d => d["totalCoins"] = "lots"), "anonymous", "0", "Best 0" },
        { "coins a list", Profile(d => d["totalCoins"] = new[] { "1" }), "anonymous", "0", "Best 0" },
        { "without statistics", Profile(d => d.Remove("stats")), "ida", "300", "Best 1200" },
        { "not a dictionary", new[] { 1, 2 }, "anonymous", "0", "Best 0" },
    };

    [Theory, MemberData(nameof(ProfileReplies))]
    public void A_profile_reaches_the_player_bar_only_when_whole(string why, object? reply, string name, string coins, string best)
    {
        // The settings reply is whole in each case, so only the profile varies. The menu is loaded
        // after the splash has read the profile, and its own steps carry the stored values into
        // the labels.
        var t = Started(c => c.On("getUserProfile", reply).On("getSettings", Settings()));
        t.Game.Scenes.LoadNow(MenuSceneBuilder.Name);
        t.Step(3);
        Assert.True((name, coins, best) == (Text(t, "PlayerName"), Text(t, "CoinsText"), Text(t, "PlayerBest")),
            $"{why}: {Text(t, "PlayerName")} {Text(t, "CoinsText")} {Text(t, "PlayerBest")}");
    }

    [Fact]
    public void The_profiles_lifetime_figures_reach_the_statistics_panel()
    {
        // The three panel lines come from the nested "stats" dictionary of the profile (40, 1200,
        // 3), read during the splash and shown only once the highscores scene is up.
        var t = Started(c => c.On("getUserProfile", Profile()).On("getHighscore", Array.Empty<object>()));
        t.Game.Scenes.LoadNow(HighscoresSceneBuilder.Name);
        t.Step(3);
        Assert.Equal(["Total coins spent: 40", "Highest score: 1200", "Total games played: 3"], new[] { "Stats_1", "Stats_2", "Stats_3" }.Select(n => Text(t, n)));
        // An empty table clears nothing: the loading bar goes on pulsing.
        Assert.True(t.Object("LoadingBar").ActiveInHierarchy);
    }

    /// <summary>
    /// Scores fall while ranks rise, as in a sorted table: row 0 is "p0" with 1000 and rank 1, row
    /// 1 is "p1" with 999 and rank 2.
    /// </summary>
    private static Dictionary<string, object?> Row(int i) => new()
    {
        ["name"] = $"p{i}@x", ["photoURL"] = $"https://pictures.example/{i}.png", ["highscore"] = 1000 - i, ["index"] = i + 1,
    };

    [Fact]
    public void A_table_of_six_fills_six_rows_and_a_row_without_its_rank_ends_the_reading()
    {
        var rows = Enumerable.Range(0, 6).Select(Row).ToList();
        // The seventh row lacks "index". Its name is stored before the reading stops there, so
        // "late" appears in the names while its rank stays empty.
        rows.Add(new Dictionary<string, object?> { ["name"] = "late", ["photoURL"] = "", ["highscore"] = "1" });
        var t = Started(c => c.On("getHighscore", rows));
        // Has to be registered before the highscores scene loads, since that scene starts the
        // downloads. Rows 1 to 5 have no picture here, which is what produces the 404 and the
        // default avatar.
        t.Http.Pictures["https://pictures.example/0.png"] = new Picture(2, 2, new byte[16]);
        t.Game.Scenes.LoadNow(HighscoresSceneBuilder.Name);
        t.Step(3);
        Assert.Equal(["p0", "p1", "p2", "p3", "p4", "p5", "late"], StaticValues.Highscore_namesList[..7]);
        Assert.Equal("", StaticValues.Highscore_rankList[6]);
        Assert.Equal("p0", Text(t, "Name_0"));
        Assert.Equal("999", Text(t, "Score_1"));
        Assert.False(t.Object("LoadingBar").ActiveInHierarchy);
        // The first row's picture downloaded; the others answered 404 and show the default.
        Assert.Equal("web/https://pictures.example/0.png", t.Object("Avatar_0").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("ui/avatar_0", t.Object("Avatar_1").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Contains("HTTP/1.1 404 Not Found", t.Log.Lines);
    }

    /// <summary>Columns: the "checkDailyRewards" reply; whether the panel opens; the amount credited on closing it.</summary>
    public static TheoryData<string, object?, bool, int?> DailyReplies => new()
    {
        { "day 3", Daily(3, [10, 20, 30, 40, 50, 60, 100]), true, 30 },
        { "eight rewards, day 7", Daily(7, [1, 2, 3, 4, 5, 6, 7, 8]), true, 7 },
        { "day 0: no panel", Daily(0, [10, 20]), false, null },
        { "rewards not a list", new Dictionary<string, object?> { ["consecutiveLoginDays"] = 2, ["rewards"] = "10,20" }, false, null },
        { "no day count", new Dictionary<string, object?> { ["rewards"] = new[] { 10 } }, false, null },
        { "today's amount not a number", Daily(2, ["10", "twenty"]), true, null },
    };

    /// <summary>
    /// The day count is 1-based: day 3 pays rewards[2], here 30, and day 7 of eight rewards pays
    /// rewards[6], here 7. Day 0 points at no reward, so no panel opens.
    /// </summary>
    private static Dictionary<string, object?> Daily(int days, object[] rewards) => new() { ["consecutiveLoginDays"] = days, ["rewards"] = rewards };

    [Theory, MemberData(nameof(DailyReplies))]
    public void A_daily_reward_opens_its_panel_and_credits_the_days_amount_on_closing(string why, object? reply, bool opens, int? credited)
    {
        var t = Started(c => c.On("checkDailyRewards", reply).On("addCoins", new Dictionary<string, object?> { ["totalCoins"] = 1, ["highscore"] = 0 }));
        t.Auth.AddAccount("jo@example.test", "password1", "Jo");
        t.Game.Scenes.LoadNow(MenuSceneBuilder.Name);
        t.Step(2);
        // The sign-in comes after the menu is up, and the task is not awaited: the steps that
        // follow carry the sign-in, the daily check and the opening of the panel.
        t.Auth.SignInWithEmailAndPasswordAsync("jo@example.test", "password1");
        t.Step(3);
        Assert.True(opens == t.Object("DailyRewardsPanel").ActiveInHierarchy, why);
        // Cases without a panel have no button to tap, so they end here.
        if (!opens) return;
        t.Player.Tap("DailyRewardButton");
        t.Step(2);
        var sent = t.Cloud.Calls.Where(c => c.Name == "addCoins").Select(c => (int?)(int)c.Data!["amount"]).ToList();
        // Comparing the whole list also catches a double credit. A null expectation means no
        // addCoins call at all, as when the day's amount is "twenty": the panel opens, yet closing
        // it sends nothing.
        Assert.Equal(credited is { } n ? [n] : [], sent);
    }

    /// <summary>
    /// Fails with an exception when the object has no label, so a renamed scene object does not
    /// pass for an empty text.
    /// </summary>
    private static string Text(TestGame t, string name) => t.Object(name).GetComponent<TextLabel>()!.Text;
}
