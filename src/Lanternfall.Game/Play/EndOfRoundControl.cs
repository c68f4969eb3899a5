/*
 * Ends a round in stages. CallForEndOfRound only records that the round is over; Update then
 * counts delayTimer down and calls OpenRateGamePanel, which reaches OpenUIPanel directly or, in
 * round 2, by way of the rating prompt. OpenUIPanel shows the result, sends the score after round
 * 10 and credits the coins. ReadyNextRound and ReplayCurrentRound are the two ways on from there.
 * Round number, scores and game flags live in StaticValues, so they outlast the loading of a
 * scene.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Social;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>Takes the first end report of the round, opens the result panel a second later and leads to what comes next.</summary>
public sealed class EndOfRoundControl : Behaviour
{
    public GameAudio? gameAudio;
    public ScoreControl? Score;
    public CoinControl? Coins;
    public TextLabel? RoundTextMesh;
    public SceneObject? FBShareButton;
    public bool RoundHasEnded;
    public string RoundEndedCondition = "";
    public bool uiPanelOpen;
    public SceneObject? UIPanel;
    public float delayTimer = 1.0f;
    public float waitForInterstitial = 0.4f;
    /// <summary>
    /// Set by OpenUIPanel in round 6 and cleared by Update once the wait has run out, so one result
    /// asks for one interstitial.
    /// </summary>
    public bool callInterstitial;
    /// <summary>How many times the result step ran; it must run once a round.</summary>
    public int PanelOpenings { get; private set; }

    public override void Start()
    {
        gameAudio = FindObjectOfType<GameAudio>();
        Score = FindObjectOfType<ScoreControl>();
        Coins = FindObjectOfType<CoinControl>();
        if (RoundTextMesh != null) RoundTextMesh.Text = StaticValues.RoundNumber.ToString(CultureInfo.InvariantCulture);
        FBShareButton?.SetActive(false);
    }

    public void CallForEndOfRound(string condition)
    {
        // Only the first report sets the shared flag; a repeat after ReadyNextRound has cleared it
        // does not mark the round complete again.
        if (!RoundHasEnded) StaticValues.CurrentRoundComplete = true;
        RoundHasEnded = true;
        RoundEndedCondition = condition;
    }

    public override void Update()
    {
        if (RoundHasEnded && !uiPanelOpen)
        {
            delayTimer -= Time.DeltaTime;
            if (delayTimer < 0)
            {
                // Set before the call, so the timer branch runs once even while a rating question
                // keeps the result panel closed.
                uiPanelOpen = true;
                OpenRateGamePanel();
            }
        }
        if (uiPanelOpen && callInterstitial)
        {
            waitForInterstitial -= Time.DeltaTime;
            if (waitForInterstitial < 0)
            {
                callInterstitial = false;
                waitForInterstitial = 0.4f;
                var ads = FindObjectOfType<AdUnitControl>();
                if (ads != null)
                {
                    if (StaticValues.RoundNumber == 6) StaticValues.RewardId_rewardVideo = "default";
                    ads.ShowInterstitialVideo();
                }
            }
        }
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        // With the panel open, only a pending interstitial still needs Update. Between the end
        // report and the panel just the delay changes, and Rest takes the skipped steps off it.
        if (uiPanelOpen) return callInterstitial ? 0 : most;
        return RoundHasEnded ? Resting.StepsAbove(delayTimer, deltaTime, most, floor: -0f) : most;
    }

    public override void Rest(int steps, float deltaTime)
    {
        if (RoundHasEnded && !uiPanelOpen) delayTimer = Resting.CountDown(delayTimer, deltaTime, steps);
    }

    public void OpenRateGamePanel()
    {
        var rating = FindObjectOfType<IRatingPrompt>(includeInactive: true);
        // In round 2 the result waits for the prompt, which leads on to the result panel itself;
        // without a prompt the panel opens at once.
        if (StaticValues.RoundNumber == 2 && rating != null) rating.CheckIfGameRated();
        else OpenUIPanel();
    }

    public void OpenUIPanel()
    {
        // The rating answer and the timer can both lead here; the round is credited once.
        if (PanelOpenings > 0) return;
        PanelOpenings++;
        gameAudio?.PlayRoundCompleteSound();
        UIPanel?.SetActive(true);
        if (StaticValues.RoundNumber == 10 && FindObjectOfType<OneRoundGame>() == null)
        {
            FBShareButton?.SetActive(true);
            var user = FindObjectOfType<UserData>();
            if (user != null && Score != null)
            {
                StaticValues.CurrentScore = Score.CurrentRoundScore + Score.thisRoundScore;
                // The delegate gets both flags as arguments before they are cleared below; it may
                // run later, when they could belong to another game.
                var upload = GameScoreUpload(user, StaticValues.CurrentScore, StaticValues.HostedGame, StaticValues.TournamentGame);
                StaticValues.HostedGame = false;
                StaticValues.TournamentGame = false;
                // A verified round's score follows its record: the server counts the game once it has replayed it.
                var recorder = FindObjectOfType<Replay.RoundRecorder>();
                // A missing recorder or VerifiedPlay, or an answer of false, uploads at once; only
                // true leaves the delegate for later.
                if (recorder == null || FindObjectOfType<Replay.VerifiedPlay>()?.HoldUntilVerdict(recorder.RoundId, upload) != true) upload();
            }
        }
        if (StaticValues.RoundNumber == 6) callInterstitial = true;
        if (Coins != null && Score != null)
        {
            Coins.AddRoundScoreCoins(Score.CurrentRoundScore);
            Coins.CalculateTotalCoins();
        }
    }

    /// <summary>The game's score uploads, as they stood when its last round ended, to be sent now or after the verdict.</summary>
    private Action GameScoreUpload(UserData user, int score, bool hosted, bool tournament)
    {
        // Read now and kept in the closure, since the joined tournament and the scene's uploader
        // may have changed when the delegate runs.
        var tournamentId = StaticValues.JoinTournamentGameID;
        var hostedUpload = hosted ? FindObjectOfType<UploadHostGameScore>() : null;
        return () =>
        {
            // The calls read the game's score as they are made; by then the player may be in a new game.
            var current = StaticValues.CurrentScore;
            StaticValues.CurrentScore = score;
            // Hosted is tested first, so a game with both flags set uploads as a hosted one.
            if (hosted)
            {
                Services.Log.Log("game id: " + StaticValues.JoinHostedGameID);
                hostedUpload?.UpdateHostedGameScore();
                user.UpdatePlayerHighscore();
            }
            else if (tournament)
            {
                user.UpdatePlayerHighscore();
                user.UpdateTournamentScoreFunction(tournamentId);
            }
            else
            {
                user.UpdatePlayerHighscore();
            }
            StaticValues.CurrentScore = current;
        };
    }

    public void ReadyNextRound()
    {
        StaticValues.CurrentRoundComplete = false;
        StaticValues.RoundNumber++;
        // Stored before the wrap below, which must win: leaving round 3 loads round 4 with the
        // total so far, while leaving round 10 counts to 11, goes back to 1 with score and coins
        // at zero and loads the main menu.
        if (Score != null) StaticValues.CurrentScore = Score.CurrentRoundScore + Score.thisRoundScore;
        if (StaticValues.RoundNumber > 10)
        {
            StaticValues.RoundNumber = 1;
            StaticValues.CurrentScore = 0;
            StaticValues.TotalCoins = 0;
        }
        Game.Scenes.Load(StaticValues.RoundNumber == 1 ? SceneNames.MainMenu : SceneNames.GameScene);
    }

    public void ReplayCurrentRound()
    {
        var ads = FindObjectOfType<AdUnitControl>();
        if (ads == null) return;
        StaticValues.RewardId_rewardVideo = "ReplayRound";
        FindObjectOfType<Replay.VerifiedPlay>()?.ReplayAsked();
        ads.ShowRewardedVideo();
    }
}
