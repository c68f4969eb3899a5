namespace Lanternfall.Game.Replay;

/// <summary>How a round ended, as the result panel shows it: what the server compares and stores.</summary>
public readonly record struct RoundResult(int Score, int Total, int Towers, string Condition, int Coins, int JokersLeft, int CoinsSpent, int Steps)
{
    /// <summary>The parts a player sees and a client claims; spending and jokers are the replay's own.</summary>
    public bool ShowsSameAs(RoundResult other) =>
        Score == other.Score && Total == other.Total && Towers == other.Towers && Condition == other.Condition && Coins == other.Coins;
}
