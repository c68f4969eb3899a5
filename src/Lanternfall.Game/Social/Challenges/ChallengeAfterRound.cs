using Lanternfall.Engine;
using Lanternfall.Game.Replay;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>
/// Watches the round's end in the game scene: once the server has verified the round, it is the one a challenge
/// sends. The result panel's "Challenge a friend" shows for a signed-in player's round that the server dealt.
/// </summary>
public sealed class ChallengeAfterRound : Behaviour
{
    public SceneObject? ChallengeButton;
    public ChallengeClient? Client;

    private RoundRecorder? _recorder;
    private VerifiedPlay? _play;
    private int _verifiedBefore;
    private bool _awaiting, _judged;

    public override void Start()
    {
        Client ??= ChallengeClient.Of(Scene);
        _recorder = FindObjectOfType<RoundRecorder>();
        _play = FindObjectOfType<VerifiedPlay>();
        ChallengeButton?.SetActive(false);
    }

    public override void Update()
    {
        if (Client == null || _recorder == null) return;
        if (_recorder.Finished && !_awaiting && !_judged && _recorder.RoundId.Length > 0)
        {
            // The record went to the server as the round finished; its answer counts up the verified rounds.
            _awaiting = true;
            Client.CheckingRoundId = _recorder.RoundId;
            _verifiedBefore = _play?.VerifiedRounds ?? 0;
            ChallengeButton?.SetActive(StaticValues.UserSignedIn && Client.Playing == null);
        }
        if (_awaiting && _play != null && !_play.Submitting)
        {
            _awaiting = false;
            _judged = true;
            if (Client.CheckingRoundId == _recorder.RoundId) Client.CheckingRoundId = "";
            // A refused round is not sent, and neither is an older one in its place.
            var verified = _play.VerifiedRounds > _verifiedBefore;
            Client.LastRoundId = verified ? _recorder.RoundId : "";
            Client.LastRoundScore = verified ? _recorder.Result.Score : 0;
        }
    }
}
