using Lanternfall.Engine;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>One challenge as the server lists it for this player: the friend, both scores as far as known, and the outcome.</summary>
public sealed class ChallengeEntry
{
    public const string OpenState = "open";
    public const string PlayingState = "playing";
    public const string DecidedState = "decided";
    public const string ExpiredState = "expired";

    public string Id = "";
    /// <summary>True for a challenge this player received.</summary>
    public bool Incoming;
    public string FriendId = "";
    public string FriendName = "";
    public int Round;
    public string State = OpenState;
    /// <summary>"won", "lost" or "tie" for this player once decided; "" before.</summary>
    public string Outcome = "";
    public long? MyScore;
    public long? TheirScore;
    /// <summary>The challenged round did not count (refused by the server's check, or never finished): it is lost.</summary>
    public bool Refused;

    public bool CanPlay => Incoming && State == OpenState;

    public static ChallengeEntry? Read(BackendValue v)
    {
        if (!v.TryText("challengeId", out var id) || !v.TryText("direction", out var direction) || !v.TryText("state", out var state)) return null;
        var entry = new ChallengeEntry { Id = id, Incoming = direction == "in", State = state };
        if (v.TryText("friendId", out var friend)) entry.FriendId = friend;
        if (v.TryText("friendName", out var name)) entry.FriendName = name;
        if (v.TryInt("round", out var round)) entry.Round = round;
        if (v.TryText("outcome", out var outcome)) entry.Outcome = outcome;
        entry.MyScore = Score(v, "myScore");
        entry.TheirScore = Score(v, "theirScore");
        entry.Refused = v.TryText("refused", out var refused) && refused == "True";
        return entry;
    }

    private static long? Score(BackendValue v, string key) =>
        v.TryText(key, out var text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The row's line: who, and where it stands.</summary>
    public string Describe()
    {
        var mine = MyScore is { } m ? ChallengeClient.Points(m) : "";
        var theirs = TheirScore is { } t ? ChallengeClient.Points(t) : "";
        return State switch
        {
            DecidedState when Refused && Incoming => $"Your round did not count; {FriendName} had {theirs}",
            DecidedState when Refused => $"{FriendName}'s round did not count; you had {mine}",
            DecidedState => $"You {mine}  \u2013  {FriendName} {theirs}",
            ExpiredState when Incoming => $"{FriendName}'s {theirs} went unanswered",
            ExpiredState => $"{FriendName} did not play your {mine}",
            PlayingState when Incoming => $"You are playing {FriendName}'s {theirs}",
            PlayingState => $"{FriendName} is playing your {mine}",
            _ when Incoming => $"{FriendName} challenges you: beat {theirs}",
            _ => $"Waiting for {FriendName} to beat your {mine}",
        };
    }

    /// <summary>The verdict word of a decided challenge, or what is awaited.</summary>
    public string Verdict() => State switch
    {
        DecidedState => Outcome switch { "won" => "You won", "lost" => "You lost", _ => "A draw" },
        ExpiredState => "Expired",
        PlayingState => "Playing",
        _ => Incoming ? "" : "Waiting",
    };
}
