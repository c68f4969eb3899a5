using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>What one played round came to.</summary>
public readonly record struct RoundRecord(int Round, int Score, string Condition, int Stars, int Coins, int Freezes);

/// <summary>
/// Plays whole games by itself through the real scenes: starts a game from the menu, lets an <see cref="AutoPlayer"/>
/// play each round, answers the result panel and the rating request, and notes every round. It survives scene loads.
/// </summary>
public sealed class AutoPilot : Behaviour
{
    public int GamesToPlay = 1;
    public int ThinkFrames;
    /// <summary>Seconds the result panel stays up before the pilot goes on.</summary>
    public float PanelPause;
    public readonly List<RoundRecord> Rounds = new();
    public int GamesFinished { get; private set; }
    public bool Done => GamesFinished >= GamesToPlay;

    private int _seenLoad = -1;
    private bool _recorded;
    private float _panelTime;
    private AutoPlayer? _player;

    public override void Awake() => Object.DontDestroyOnLoad = true;

    public override void Update()
    {
        var scenes = Game.Scenes;
        if (scenes.LoadCount != _seenLoad)
        {
            _seenLoad = scenes.LoadCount;
            _recorded = false;
            _panelTime = 0;
            _player = null;
            if (scenes.ActiveScene == SceneNames.GameScene)
            {
                _player = Scene.CreateObject("AutoPlayer").AddBehaviour(new AutoPlayer { ThinkFrames = ThinkFrames });
            }
        }
        if (Done || scenes.PendingScene != null) return;
        switch (scenes.ActiveScene)
        {
            case SceneNames.MainMenu:
                // A signed-in game's first deal is on its way from the server: wait for it, so the game is verified.
                if (FindObjectOfType<Replay.VerifiedPlay>() is { Requesting: true }) break;
                StaticValues.HostedGame = false;
                // As the menu starts a game (MainMenu.LaunchGame), without the interstitial of its play button.
                Game.Scenes.Load(SceneNames.GameScene);
                break;
            case SceneNames.GameScene:
                AnswerRound();
                break;
            case SceneNames.Highscores:
                Game.Scenes.Load(SceneNames.MainMenu);
                break;
        }
    }

    private void AnswerRound()
    {
        var end = FindObjectOfType<EndOfRoundControl>();
        if (end == null) return;
        var rating = FindObjectOfType<IRatingPrompt>();
        if (rating is { IsOpen: true }) rating.ClosePanel();
        if (!end.uiPanelOpen || end.PanelOpenings == 0) return;
        if (!_recorded)
        {
            _recorded = true;
            var score = FindObjectOfType<ScoreControl>()?.CurrentRoundScore ?? 0;
            var coins = FindObjectOfType<CoinControl>()?.Coins_currentRound ?? 0;
            Rounds.Add(new RoundRecord(StaticValues.RoundNumber, score, end.RoundEndedCondition,
                RoundCompletePanelControl.Rate(score).Stars, coins, _player?.Freezes ?? 0));
        }
        _panelTime += Time.DeltaTime;
        if (_panelTime < PanelPause) return;
        if (StaticValues.RoundNumber == 10) GamesFinished++;
        end.ReadyNextRound();
    }
}
