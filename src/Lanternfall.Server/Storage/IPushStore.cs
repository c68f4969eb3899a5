namespace Lanternfall.Server.Storage;

/// <summary>The studio's push messages and who listens to which topic.</summary>
public interface IPushStore
{
    /// <summary>
    /// Keeps a message for a topic ("topic:All") or one player ("user:UID") and, for a message that grants coins,
    /// records one credit per addressed player under the message's key, so each is paid at most once.
    /// Returns the message's id; ids grow in the order messages become visible.
    /// </summary>
    Task<long> AddPushMessageAsync(string audience, string title, string body, string data, long coins, long now, CancellationToken ct);

    /// <summary>Messages after <paramref name="afterId"/> for this player: sent to them, or to a topic they listen to.</summary>
    Task<IReadOnlyList<PushMessageRow>> PushMessagesForAsync(string uid, long afterId, int limit, CancellationToken ct);

    Task<long> LastPushMessageIdAsync(CancellationToken ct);

    Task SetPushSubscriptionAsync(string uid, string topic, bool subscribed, long now, CancellationToken ct);
}

public sealed record PushMessageRow(long Id, string Audience, string Title, string Body, string Data, long Coins, long CreatedAt);
