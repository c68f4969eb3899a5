namespace Lanternfall.Game.Social.HostedGames;

/// <summary>When a hosted game ends, in the words of its row: "ends in 2 h 10 min", "ended".</summary>
public static class GameEndWords
{
    public static string For(bool over, string secondsLeft)
    {
        if (over) return "ended";
        if (!long.TryParse(secondsLeft, NumberStyles.None, CultureInfo.InvariantCulture, out var left)) return "running";
        if (left <= 0) return "ended";
        if (left < 60) return "ends in under a minute";
        var minutes = left / 60;
        var (h, m) = (minutes / 60, minutes % 60);
        if (h == 0) return $"ends in {m} min";
        return m == 0 ? $"ends in {h} h" : $"ends in {h} h {m} min";
    }
}
