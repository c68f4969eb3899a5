/*
 * Watches the three Row_4 entries of OpenCardsCheck while the countdown has started and the round
 * is not complete. Each step first rewards peaks newly marked Removed, then ends the round through
 * EndOfRoundControl once all three entries read 0. The towerClear flags remember which peaks have
 * been rewarded, and StepsAtRest tells the engine when a step would do neither.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>Counts each cleared peak once (bonus, coins, the coin's fly-off) and ends the round when all three are gone.</summary>
public sealed class AllTowersCleared : Behaviour
{
    public const string Condition = "All Towers Complete";

    public OpenCardsCheck? OpenCards;
    public TimeControl? timeControl;
    public CoinControl? Coins;
    public GameAudio? gameAudio;
    public ScoreControl? Score;
    public SceneObject? Coin_1;
    public SceneObject? Coin_2;
    public SceneObject? Coin_3;
    public bool towerClear_1;
    public bool towerClear_2;
    public bool towerClear_3;

    public override void Start()
    {
        OpenCards = FindObjectOfType<OpenCardsCheck>();
        timeControl = FindObjectOfType<TimeControl>();
        Coins = FindObjectOfType<CoinControl>();
        gameAudio = FindObjectOfType<GameAudio>();
        Score = FindObjectOfType<ScoreControl>();
    }

    public override void Update()
    {
        // Before play starts the table is not filled in yet and would read as cleared.
        if (timeControl == null || !timeControl.startCountdown || StaticValues.CurrentRoundComplete) return;
        // Rewards go first: once CurrentRoundComplete is set Update returns early, so a last peak
        // not yet counted would stay unpaid.
        CheckIfTowerIsCleared();
        CheckIfTowersComplete();
    }

    /// <summary>
    /// Mirrors the conditions of Update and must change with them: 0 when the next step has a peak
    /// to count or a round to end, otherwise all the steps offered.
    /// </summary>
    public override int StepsAtRest(int most, float deltaTime)
    {
        if (timeControl == null || !timeControl.startCountdown || StaticValues.CurrentRoundComplete || OpenCards == null) return most;
        var row4 = OpenCards.Row_4;
        if ((row4[0] == OpenCardsCheck.Removed && !towerClear_1) || (row4[1] == OpenCardsCheck.Removed && !towerClear_2)
            || (row4[2] == OpenCardsCheck.Removed && !towerClear_3)) return 0;
        return row4[0] == 0 && row4[1] == 0 && row4[2] == 0 ? 0 : most;
    }

    public void CheckIfTowerIsCleared()
    {
        if (OpenCards == null) return;
        Count(1, ref towerClear_1, Coin_1);
        Count(2, ref towerClear_2, Coin_2);
        Count(3, ref towerClear_3, Coin_3);
    }

    /// <summary>
    /// Peaks are numbered from 1 and Row_4 from 0, so peak 3 reads Row_4[2]. The flag is set
    /// through the reference before anything is paid, which keeps later steps from paying again; a
    /// missing coin only skips the fly-off.
    /// </summary>
    private void Count(int tower, ref bool counted, SceneObject? coin)
    {
        if (OpenCards!.Row_4[tower - 1] != OpenCardsCheck.Removed || counted) return;
        counted = true;
        var flyOff = coin?.GetComponent<AnimateTowerCoins>();
        if (flyOff != null) flyOff.destroyCoin = true;
        Score?.AddTowerClearScore(tower);
        Coins?.AddTowerClearedCoins();
    }

    public void CheckIfTowersComplete()
    {
        if (OpenCards == null) return;
        if (OpenCards.Row_4[0] == 0 && OpenCards.Row_4[1] == 0 && OpenCards.Row_4[2] == 0) RoundComplete_AllTowersCleared();
    }

    public void RoundComplete_AllTowersCleared()
    {
        if (timeControl != null) timeControl.pauseCountdown = true;
        GetComponent<EndOfRoundControl>()?.CallForEndOfRound(Condition);
    }

    public void AddTowerClearedScore(int towerNumber) => Score?.AddTowerClearScore(towerNumber);

    public void PlayTowerClearAudio() => gameAudio?.PlayTowerClearedSound();
}
