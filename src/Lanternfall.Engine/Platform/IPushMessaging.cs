namespace Lanternfall.Engine;

/// <summary>
/// The push-messaging client. Its token and message notifications run on the frame thread (posted to the queue given
/// at <see cref="Register"/>); topic and permission requests are fire-and-forget.
/// </summary>
public interface IPushMessaging
{
    /// <summary>Starts the client: the device's token is reported at once and whenever it changes, messages as they come.</summary>
    void Register(FrameQueue queue, Action<string> tokenReceived, Action<PushMessage> messageReceived);
    Task RequestPermissionAsync();
    Task SubscribeAsync(string topic);
    Task UnsubscribeAsync(string topic);
    /// <summary>Off: nothing reaches this device on any topic until it is turned on again.</summary>
    void SetDeliveryEnabled(bool enabled);
}

/// <summary>A message as the game sees it: who sent it, its notification part, and its data string.</summary>
public sealed record PushMessage(string From, string Title, string Body, string Data);

/// <summary>No push messaging: nothing is ever reported.</summary>
public sealed class NoPushMessaging : IPushMessaging
{
    public void Register(FrameQueue queue, Action<string> tokenReceived, Action<PushMessage> messageReceived) { }
    public Task RequestPermissionAsync() => Task.CompletedTask;
    public Task SubscribeAsync(string topic) => Task.CompletedTask;
    public Task UnsubscribeAsync(string topic) => Task.CompletedTask;
    public void SetDeliveryEnabled(bool enabled) { }
}
