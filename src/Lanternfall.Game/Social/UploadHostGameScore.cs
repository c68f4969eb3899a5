using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>Uploads the final score of a friend-hosted game; connected together with the hosted-games client.</summary>
public sealed class UploadHostGameScore : Behaviour
{
    public void UpdateHostedGameScore() { }
}
