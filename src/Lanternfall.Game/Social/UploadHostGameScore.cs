using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>Uploads the final score of a friend-hosted game; connected together with the hosted-games client.</summary>
public class UploadHostGameScore : Behaviour
{
    public virtual void UpdateHostedGameScore() { }
}
