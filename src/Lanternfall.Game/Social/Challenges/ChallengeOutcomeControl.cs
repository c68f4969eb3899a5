using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>
/// The end of a challenge's round: over the result panel once it opens, the wait for the server's check, then who
/// won with both scores (or why the round was refused). "Back to menu" leaves the challenge.
/// </summary>
public sealed class ChallengeOutcomeControl : Behaviour
{
    public ChallengeClient? Client;
    public SceneObject? Panel, LoadingBar;
    public TextLabel? VerdictText, ScoresText, MessageText;
    public bool Shown;
    public bool Asked;

    private EndOfRoundControl? _end;
    private VerifiedPlay? _play;
    private RoundRecorder? _recorder;
    private int _tries;

    public override void Start()
    {
        Client ??= ChallengeClient.Of(Scene);
        _end = FindObjectOfType<EndOfRoundControl>();
        _play = FindObjectOfType<VerifiedPlay>();
        _recorder = FindObjectOfType<RoundRecorder>();
    }

    public override void Update()
    {
        if (Client?.Playing is not { } playing || _recorder == null) return;
        if (!Shown && _end is { PanelOpenings: > 0 })
        {
            Shown = true;
            Panel?.SetActive(true);
            Say("Checking your round...", $"{playing.FriendName} scored {ChallengeClient.Points(playing.TheirScore ?? 0)} on this deal.");
            LoadingBar?.SetActive(true);
        }
        if (!Shown) return;
        if (Client.Decided is { } decided)
        {
            LoadingBar?.SetActive(false);
            var verdict = decided.Refused ? "Your round was refused" : decided.Verdict() + (decided.Outcome == "won" ? "!" : "");
            Say(verdict, decided.Refused
                ? $"{playing.FriendName} wins with {ChallengeClient.Points(decided.TheirScore ?? 0)}."
                : $"You {ChallengeClient.Points(decided.MyScore ?? 0)}   \u2013   {playing.FriendName} {ChallengeClient.Points(decided.TheirScore ?? 0)}");
            if (VerdictText != null)
                VerdictText.Color = decided.Outcome switch { "won" => ChallengeRowControl.WonGreen, "lost" => Scenes.SceneParts.ErrorRed, _ => SceneKit.Gold };
            return;
        }
        // The round's record is on its way; once the server has answered, the decided challenge is asked for.
        if (_recorder.Finished && _play is { Submitting: false } && Client.RequestsPending == 0)
        {
            if (Asked && _tries >= 3)
            {
                LoadingBar?.SetActive(false);
                if (MessageText != null) MessageText.Text = Client.ErrorText.Length > 0 ? Client.ErrorText : _play.LastVerdict;
                return;
            }
            Asked = true;
            _tries++;
            Client.Refresh();
        }
    }

    private void Say(string verdict, string scores)
    {
        if (VerdictText != null) VerdictText.Text = verdict;
        if (ScoresText != null) ScoresText.Text = scores;
    }
}

/// <summary>The outcome's "Back to menu": leaves the challenge and puts the player's own game back.</summary>
public sealed class LeaveChallengeButton : Behaviour
{
    public override void OnTap() => FindObjectOfType<ChallengeClient>()?.Leave();
}
