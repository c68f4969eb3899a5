using Lanternfall.Engine;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Account;

/// <summary>
/// The persistent player-data object: asks the backend for the settings, the profile, the daily reward and the
/// highscore table, and reports coin gains, spending and new highscores. The backend is the authority on the
/// balance: the per-frame step puts <see cref="StaticValues.TotalCoins"/> back to the last balance it returned.
/// Replies are read unguarded: a failed call, or a reply without the expected shape, changes nothing after the
/// failing step. All of them land on the frame thread through the frame queue.
/// </summary>
public partial class UserData : Behaviour
{
    public static UserData? instance;

    public string UserDisplayName = "";
    public string coinsReturned = "";
    public int currentCoins;
    public string personalHighscore = "0";
    public bool NewUserDataObtained;
    public bool GatheringHighscoreData;
    public string photoURL = "";
    public string[] rewards_test = ["", "", "", "", "", "", "", "", "", ""];
    public string loginDays = "";

    /// <summary>The lifetime figures of the last profile; -1 until one arrived.</summary>
    public int statsCoinsSpent = -1, statsHighscore = -1, statsGamesCompleted = -1;
    /// <summary>Spends sent and not yet answered: a round's record waits for them, so its undo counts as paid.</summary>
    public int SpendsInFlight;

    /// <summary>The last call found no backend at all; cleared by the next answer. The player bar shows it.</summary>
    public bool Offline;

    private bool _duplicate;

    public override void Start()
    {
        if (!CheckIfDuplicateExists()) return;
        Services.Log.Log("called get user profile");
        GetUserProfile();
        GetDataFromBackend();
    }

    /// <summary>The first live instance stays for the whole run; a later copy removes itself.</summary>
    public bool CheckIfDuplicateExists()
    {
        if (RunInstance.Keep(ref instance, this)) return true;
        _duplicate = true;
        return false;
    }

    public override void Update()
    {
        if (_duplicate) return;
        if (NewUserDataObtained)
        {
            NewUserDataObtained = false;
            UpdateUserData();
        }
        var backend = int.TryParse(coinsReturned, out var n) ? n : 0;
        if (backend != 0 && backend != StaticValues.TotalCoins) UpdateUserData();
    }

    // Entry points for the rest of the game.

    public virtual void AddCoinsToUser(int amount) => AddCoins(amount);
    public virtual void SpendCoinsFromUser(int amount, string reason) => SpendCoins(amount, reason);
    public void SpendCoinsFromUserViaButton(int amount) => SpendCoins(amount, "main menu button");
    public virtual void GetCurrentUserProfileData() => GetUserProfile();
    public virtual void UpdatePlayerHighscore() => UpdateHighscore(StaticValues.CurrentScore);
    public void GetBackendData() => GetDataFromBackend();
    public void UploadTokenToFb(string token) => UploadFBToken(token);

    public void GetHighscoreData()
    {
        Services.Log.Log("button");
        GetHighscore();
    }

    public void GetDailyRewardFunction() => GetDailyReward();

    // Requests.

    public void GetDataFromBackend() => Call(Callables.GetSettings, null, SettingsReply.Read(Services.Log));

    public void GetUserProfile() => BalanceCall(Callables.GetUserProfile, null, changesCoins: false, ReadProfile);

    public void AddCoins(int amount) =>
        BalanceCall(Callables.AddCoins, new Dictionary<string, object> { [ArgumentKeys.Amount] = amount }, changesCoins: true, ReadCoins);

    /// <summary>Coins the server recorded for an event it saw, asked for under that reason so that only the record pays.</summary>
    public void AddRecordedCoins(int amount, string reason) => BalanceCall(Callables.AddCoins,
        new Dictionary<string, object> { [ArgumentKeys.Amount] = amount, [ArgumentKeys.Reason] = reason }, changesCoins: true, ReadCoins);

    /// <summary>A rewarded video watched to the end: the server records its coins when its cap allows, then pays them.</summary>
    public virtual void AddVideoRewardCoins(int amount) =>
        Services.CloudFunctions.CallAsync(Callables.ClaimVideoReward, null)
            .ContinueOnFrame(Game.FrameQueue, _ => AddRecordedCoins(amount, CoinReasons.VideoReward));

    public virtual void SpendCoins(int amount, string reason)
    {
        // Spending is the game's own event: the lifetime figure moves now, the next profile confirms it.
        if (amount > 0) StaticValues.stats_TotalCoinsSpent += amount;
        SpendsInFlight++;
        _balanceCalls.Sent(changesCoins: true);
        Call(Callables.SpendCoins, new Dictionary<string, object> { [ArgumentKeys.Amount] = amount, [ArgumentKeys.Reason] = reason }, ReadCoins, () =>
        {
            SpendsInFlight--;
            BalanceAnswered(changesCoins: true);
        });
    }

    public void UploadFBToken(string tokenString)
    {
        Services.CloudFunctions.CallAsync(Callables.SetFacebookAccessToken, new Dictionary<string, object> { [ArgumentKeys.FacebookAccessToken] = tokenString })
            .ContinueOnFrame(Game.FrameQueue, _ => Services.Log.Log("token uploaded"));
    }

    public void UpdateHighscore(int highscore)
    {
        // A finished game: the lifetime figures move now; the profile asked for afterwards brings the backend's.
        StaticValues.stats_GamesCompleted++;
        if (highscore > StaticValues.stats_PersonalHighscore) StaticValues.stats_PersonalHighscore = highscore;
        Call(Callables.UpdateHighscore, new Dictionary<string, object> { [ArgumentKeys.Highscore] = highscore }, _ => GetUserProfile());
    }

    public void GetHighscore() => Call(Callables.GetHighscore, null, ReadHighscore);

    public void GetDailyReward() =>
        Services.CloudFunctions.CallAsync(Callables.CheckDailyRewards).Guarded(Game.FrameQueue, Services.Log,
            " check reward canceled.", "check reward encounted an error.", ReadDailyReward, authErrors: true);

    /// <summary>An unguarded call that also notes whether the backend was there at all; <paramref name="answered"/> runs however it ended.</summary>
    private void Call(string name, Dictionary<string, object>? data, Action<BackendValue> read, Action? answered = null) =>
        Services.CloudFunctions.CallAsync(name, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            answered?.Invoke();
            if (t.IsFaulted)
            {
                if (t.Failure!.InnerExceptions.Any(e => e is FunctionsException { IsUnreachable: true })) Offline = true;
                return;
            }
            if (t.IsCanceled || t.Value == null) return;
            Offline = false;
            read(t.Value);
        });

    private readonly BalanceCalls _balanceCalls = new();

    /// <summary>A call whose reply carries the balance, counted so that an older balance handed over last does not stay.</summary>
    private void BalanceCall(string name, Dictionary<string, object>? data, bool changesCoins, Action<BackendValue> read)
    {
        _balanceCalls.Sent(changesCoins);
        Call(name, data, read, () => BalanceAnswered(changesCoins));
    }

    private void BalanceAnswered(bool changesCoins)
    {
        if (_balanceCalls.Answered(changesCoins)) GetUserProfile();
    }

    // Replies.

    public void ReadProfile(BackendValue data)
    {
        Services.Log.Log("called get user profile 1");
        if (!data.TryText("totalCoins", out var coins)) return;
        coinsReturned = coins;
        if (!data.TryText("highscore", out var best)) return;
        personalHighscore = best;
        if (!data.TryText("name", out var name)) return;
        UserDisplayName = name;
        if (!data.TryText("photoURL", out var photo)) return;
        photoURL = photo;
        if (!data.TryText("id", out var id)) return;
        StaticValues.CurrentUserID = id;
        Services.Log.Log("Received player id  " + id);
        // The lifetime figures ride along; a profile without them keeps the ones shown.
        if (data.TryGet("stats", out var stats))
        {
            if (stats.TryInt("totalCoinsSpent", out var spent)) statsCoinsSpent = spent;
            if (stats.TryInt("personalHighscore", out var top)) statsHighscore = top;
            if (stats.TryInt("gamesCompleted", out var games)) statsGamesCompleted = games;
        }
        NewUserDataObtained = true;
        Services.Log.Log("called get user profile 2");
        Services.Log.Log("new user data obtained = " + (NewUserDataObtained ? "True" : "False"));
    }

    public void ReadCoins(BackendValue data)
    {
        if (!data.TryText("totalCoins", out var coins)) return;
        coinsReturned = coins;
        if (!data.TryText("highscore", out var best)) return;
        personalHighscore = best;
        NewUserDataObtained = true;
    }

    public void ReadHighscore(BackendValue data)
    {
        if (!data.IsList) return;
        var rows = data.Items;
        Services.Log.Log(rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var stored = 0;
        for (var i = 0; i < rows.Count && i < 10; i++)
        {
            var row = rows[i];
            if (!row.TryText("name", out var name)) break;
            if (!row.TryText("photoURL", out var url)) break;
            StaticValues.Highscore_namesList[i] = CutAtSign(name);
            StaticValues.Highscore_UrlList[i] = url;
            if (!row.TryText("highscore", out var score)) break;
            StaticValues.Highscore_scoresList[i] = score;
            if (!row.TryText("index", out var rank)) break;
            StaticValues.Highscore_rankList[i] = rank;
            Services.Log.Log(rank + ". " + StaticValues.Highscore_namesList[i] + " " + score);
            stored++;
        }
        if (stored > 0) GatheringHighscoreData = false;
    }

    public void ReadDailyReward(BackendValue data)
    {
        Services.Log.Log("check reward returned result ");
        if (!data.IsMap) return;
        Services.Log.Log(data.ToString());
        Services.Log.Log("check reward returned result 2");
        if (!data.TryText("consecutiveLoginDays", out var days)) return;
        loginDays = days;
        Services.Log.Log("check reward returned result 3");
        if (!data.TryGet("rewards", out var rewards) || !rewards.IsList) return;
        Services.Log.Log("check reward returned result 4");
        var n = Math.Min(rewards.Items.Count, 7);
        for (var i = 0; i < n; i++)
        {
            if (!rewards.Items[i].TryText(out var amount)) return;
            rewards_test[i] = amount;
        }
        if (n > 0) StaticValues.DailyRewards = rewards_test;
        StaticValues.LoginDays = loginDays;
        StaticValues.ClaimDailyReward = true;
        Services.Log.Log("check reward returned result 5");
    }

    // Applying what arrived.

    public void UpdateUserData()
    {
        Services.Log.Log("called to update user data");
        if (!int.TryParse(coinsReturned, out var coins)) return;
        currentCoins = coins;
        StaticValues.TotalCoins = coins;
        StaticValues.PersonalHighscore = personalHighscore;
        UserDisplayName = CutAtSign(UserDisplayName);
        StaticValues.DisplayName = UserDisplayName;
        if (statsCoinsSpent >= 0) StaticValues.stats_TotalCoinsSpent = statsCoinsSpent;
        if (statsHighscore >= 0) StaticValues.stats_PersonalHighscore = statsHighscore;
        if (statsGamesCompleted >= 0) StaticValues.stats_GamesCompleted = statsGamesCompleted;
        var bar = FindObjectOfType<SyncPlayerDataUI>();
        if (bar != null)
        {
            Services.Log.Log("called sync user data");
            bar.SyncTotalCoins();
            bar.SyncPersonalHighscore();
            bar.SyncDisplayName();
            bar.SyncPlayerSprite(photoURL);
        }
    }

    public void SignOutUserData()
    {
        currentCoins = 0;
        StaticValues.TotalCoins = 0;
        StaticValues.PersonalHighscore = "0";
        UserDisplayName = "anonymous";
        StaticValues.DisplayName = "anonymous";
        StaticValues.UserSignedIn = false;
        coinsReturned = "";
        personalHighscore = "0";
        // The next player starts from no figures, not from the last one's.
        statsCoinsSpent = statsHighscore = statsGamesCompleted = -1;
        StaticValues.stats_TotalCoinsSpent = StaticValues.stats_PersonalHighscore = StaticValues.stats_GamesCompleted = 0;
        StaticValues.stats_TotalTowersCleared = 0;
        var bar = FindObjectOfType<SyncPlayerDataUI>();
        if (bar == null) return;
        bar.SyncTotalCoins();
        bar.SyncPersonalHighscore();
        bar.SyncDisplayName();
    }

    public static string CutAtSign(string name)
    {
        var at = name.IndexOf('@');
        return at >= 0 ? name[..at] : name;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
