/*
 * Runs the round's countdown, shows it in whole seconds and ends the round when it reaches zero.
 * Update advances it one step at a time, while StepsAtRest says how many steps may be passed over
 * and Rest applies them in one go, so all three share the same guards and the same freeze branch.
 * A freeze only sets freezeActive; the overlay, the timer and the way back to the countdown are
 * handled in Update.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The round clock: 90 − 5 × round seconds, stopped for five seconds by a freeze.</summary>
public sealed class TimeControl : Behaviour
{
    public const string TimeExpired = "Time Has Expired";
    public const string SpendReason = "Used Freeze time";

    public TextLabel? TimeTextMesh;
    public SceneObject? FreezeOverlay;
    public SceneObject? FreezeCollider;
    public TextLabel? CoinPriceTextMesh;
    public SceneObject? FreezeGroup;
    public float defaultRoundTime = 90f;
    public float currentRoundTime;
    public bool startCountdown;
    public bool pauseCountdown;
    public float freezeTimer = 5f;
    /// <summary>
    /// This price and its increment are replaced in Start by the values in BackendData.
    /// </summary>
    public int FreezeCoinPrice = 20;
    public int FreezeCoinPriceIncrement = 10;
    public bool freezeActive;

    private readonly NumberText _shown = new();
    private EndOfRoundControl? _end;

    public override void Start()
    {
        _end = GetComponent<EndOfRoundControl>();
        CalculateCurrentRoundTime();
        FreezeCoinPrice = BackendData.FreezePriceAmount;
        FreezeCoinPriceIncrement = BackendData.IncremenAmount;
        ShowPrice();
        // The clock reads the round's full time from the first frame, before the countdown starts.
        _shown.Show(TimeTextMesh, (int)MathF.Truncate(currentRoundTime));
        if (StaticValues.HostedGame) FreezeGroup?.SetActive(false);
    }

    /// <summary>
    /// Round 4 gets 90 - 20 = 70 seconds.
    /// </summary>
    public void CalculateCurrentRoundTime() => currentRoundTime = defaultRoundTime - 5 * StaticValues.RoundNumber;

    public override void Update()
    {
        // An ended round stays ended, whatever unpauses the clock afterwards.
        if (!startCountdown || pauseCountdown || _end is { RoundHasEnded: true }) return;
        if (freezeActive)
        {
            freezeTimer -= Time.DeltaTime;
            FreezeOverlay?.SetActive(true);
            FreezeCollider?.SetActive(true);
            if (freezeTimer <= 0)
            {
                FreezeOverlay?.SetActive(false);
                FreezeCollider?.SetActive(false);
                freezeTimer = 5f;
                freezeActive = false;
                // Drops the fraction, so 41.7 resumes at 41; the label already read 41 and does
                // not jump.
                currentRoundTime = MathF.Truncate(currentRoundTime);
            }
            // Leaves before the countdown below, so no round time passes in a frozen step,
            // including the one that ends the freeze.
            return;
        }
        currentRoundTime -= Time.DeltaTime;
        _shown.Show(TimeTextMesh, (int)MathF.Truncate(currentRoundTime));
        if (currentRoundTime <= 0)
        {
            RoundComplete_timeOut();
            pauseCountdown = true;
        }
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        if (!startCountdown || pauseCountdown || _end is { RoundHasEnded: true }) return most;
        if (freezeActive)
        {
            // The first frozen step must go through Update, which switches the overlay and
            // collider on; Rest does not.
            if (FreezeOverlay is { ActiveSelf: false } || FreezeCollider is { ActiveSelf: false }) return 0;
            return Resting.StepsAbove(freezeTimer, deltaTime, most);
        }
        // The last second's step shows a new number at most once: the clock is stepped where it ends.
        return Resting.StepsAbove(currentRoundTime, deltaTime, most);
    }

    /// <summary>
    /// Does the counting of several Update steps at once, without ending a freeze or the round;
    /// those belong to Update.
    /// </summary>
    public override void Rest(int steps, float deltaTime)
    {
        if (!startCountdown || pauseCountdown || _end is { RoundHasEnded: true }) return;
        if (freezeActive)
        {
            freezeTimer = Resting.CountDown(freezeTimer, deltaTime, steps);
            return;
        }
        currentRoundTime = Resting.CountDown(currentRoundTime, deltaTime, steps);
        _shown.Show(TimeTextMesh, (int)MathF.Truncate(currentRoundTime));
    }

    public void ActivateFreezeEffect()
    {
        if (StaticValues.TotalCoins < FreezeCoinPrice) return;
        StaticValues.TotalCoins -= FreezeCoinPrice;
        FindObjectOfType<UserData>()?.SpendCoins(FreezeCoinPrice, SpendReason);
        // Raised only after the old price is paid: with 20 and 10, the first freeze costs 20 and
        // the next 30.
        FreezeCoinPrice += FreezeCoinPriceIncrement;
        ShowPrice();
        freezeActive = true;
    }

    /// <summary>
    /// The freeze earned by a combo costs no coins and leaves the price as it was.
    /// </summary>
    public void ActivateComboFreezeEffect() => freezeActive = true;

    public void RoundComplete_timeOut()
    {
        // Stops the clock before the end of the round is announced, so a later Update cannot
        // announce it again.
        pauseCountdown = true;
        GetComponent<EndOfRoundControl>()?.CallForEndOfRound(TimeExpired);
    }

    private void ShowPrice()
    {
        if (CoinPriceTextMesh != null) CoinPriceTextMesh.Text = FreezeCoinPrice.ToString(CultureInfo.InvariantCulture);
    }
}
