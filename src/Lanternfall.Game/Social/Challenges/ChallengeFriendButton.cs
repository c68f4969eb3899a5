using Lanternfall.Engine;
using Lanternfall.Game.Social.Friends;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>A friend row's "Challenge": sends the player's last verified round to that friend.</summary>
public sealed class ChallengeFriendButton : Behaviour
{
    public override void OnTap()
    {
        var row = Object.Parent?.GetComponent<FriendsRowControl>();
        if (row == null || row.FriendUID.Length == 0) return;
        var client = ChallengeClient.Of(Scene);
        FindObjectOfType<ChallengeMessages>()?.Expect(client);
        client.Challenge(row.FriendUID, row.FriendDisplayName?.Text ?? "your friend");
    }
}

/// <summary>
/// Puts what became of a challenge call into a panel's message line (sent, or why not) and shows the panel's
/// loading indicator while it is out.
/// </summary>
public sealed class ChallengeMessages : Behaviour
{
    public TextLabel? Message;
    public SceneObject? LoadingBar;
    public ChallengeClient? Client;

    private int _waitingFor = -1;

    public void Expect(ChallengeClient client)
    {
        Client = client;
        _waitingFor = client.Answers;
        LoadingBar?.SetActive(true);
    }

    public override void Update()
    {
        if (Client == null || _waitingFor < 0 || Client.Answers == _waitingFor) return;
        _waitingFor = -1;
        LoadingBar?.SetActive(false);
        if (Message != null) Message.Text = Client.ErrorText.Length > 0 ? Client.ErrorText : Client.DoneText;
    }
}
