/*
 * Polls a shared flag every frame and, once it is raised with a login count other than "0", opens
 * the reward panel from the amounts and count in StaticValues. Opening copies the amounts to the
 * labels, then parses the count into LoginDays and dims the tiles. Closing the panel uses that
 * stored LoginDays to pick the amount and passes it to UserData for crediting.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>
/// The daily-reward panel of the menu: opens when a reward check has arrived, shows the seven days' amounts with
/// the days reached dimmed, and credits the current day's amount when the player closes it.
/// </summary>
public sealed class ClaimDailyReward : Behaviour
{
    public string[] DailyRewards = ["", "", "", "", "", "", ""];
    public int LoginDays;
    public string LogDays = "";
    public TextLabel?[] RewardDays = new TextLabel?[7];
    public TextLabel?[] RewardAmounts = new TextLabel?[7];
    public SpriteRenderer?[] RewardSprites = new SpriteRenderer?[7];
    public SceneObject? DailyRewards_Panel;
    /// <summary>Marks today's tile; moved there when the panel opens.</summary>
    public SceneObject? TodayMarker;

    public override void Update()
    {
        if (StaticValues.ClaimDailyReward) ActivateDailyRewardsPanel();
    }

    public void ActivateDailyRewardsPanel()
    {
        // Returning here leaves the flag raised, so Update tries again on the next frame until the
        // count changes.
        if (StaticValues.LoginDays == "0") return;
        DailyRewards_Panel?.SetActive(true);
        UpdateRewardsData();
        DeactivateUsedRewards();
        StaticValues.ClaimDailyReward = false;
    }

    public void UpdateRewardsData()
    {
        DailyRewards = StaticValues.DailyRewards;
        for (var i = 0; i < RewardAmounts.Length; i++)
        {
            if (RewardAmounts[i] is { } label) label.Text = i < DailyRewards.Length ? DailyRewards[i] : "";
        }
    }

    public void DeactivateUsedRewards()
    {
        // Text that is not a whole number counts as 0 and leaves the tiles and LoginDays
        // untouched. A count of 3 marks tile index 2 and dims indexes 0 to 2; a count of 9 marks
        // index 6 and dims all seven.
        var n = int.TryParse(StaticValues.LoginDays, out var days) ? days : 0;
        if (n == 0) return;
        LoginDays = n;
        if (n < 1) return;
        if (TodayMarker != null && RewardSprites[Math.Min(n, 7) - 1] is { } today) TodayMarker.Position = today.Object.Position;
        var dim = Color.White.WithAlpha(0.5f);
        for (var i = 0; i < n && i < 7; i++)
        {
            if (RewardDays[i] is { } day) day.Color = dim;
            if (RewardAmounts[i] is { } amount) amount.Color = dim;
            if (RewardSprites[i] is { } sprite) sprite.Color = dim;
        }
    }

    public void CloseDailyRewardsPanel()
    {
        DailyRewards_Panel?.SetActive(false);
        var user = FindObjectOfType<UserData>();
        if (user == null || StaticValues.LoginDays == "0") return;
        // Days count from 1 and the array from 0, so day 3 credits DailyRewards[2]. An index
        // outside the array, or an amount that does not parse, credits nothing.
        var day = LoginDays - 1;
        if (day < 0 || day >= StaticValues.DailyRewards.Length || !int.TryParse(StaticValues.DailyRewards[day], out var amount)) return;
        user.AddCoinsToUser(amount);
    }
}
