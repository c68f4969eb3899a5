using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social;

/// <summary>Uploads the final score of a friend-hosted game after the tenth round, as decimal text.</summary>
public class UploadHostGameScore : Behaviour
{
    public virtual void UpdateHostedGameScore() =>
        UpdateHostedGameScoreFunction(StaticValues.CurrentScore.ToString(CultureInfo.InvariantCulture));

    public virtual void UpdateHostedGameScoreFunction(string score)
    {
        // The player-data object outlives the scenes and owns the connection; without it there is nobody to send.
        var user = FindObjectOfType<UserData>();
        user?.UpdateHostedGameScoreFunction(score);
    }
}
