using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Support;

/// <summary>A crash reporter that counts what the game asks of it.</summary>
public sealed class FakeCrashReporter : ICrashReporter
{
    public string Status = "available";
    public int Checks;
    public int Starts;
    public int Sends;
    public readonly List<string> KeptOut = [];

    public Task<string> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Task.FromResult(Status);
    }

    public void Start() => Starts++;
    public void KeepOut(string text) => KeptOut.Add(text);
    public void SendPendingReports() => Sends++;
}

/// <summary>A push client that notes every request, in order, and delivers what the test sends through the frame queue.</summary>
public sealed class FakePush : IPushMessaging
{
    public readonly List<string> Calls = [];
    public int Registrations;
    private FrameQueue? _queue;
    private Action<string>? _token;
    private Action<PushMessage>? _message;

    public void Register(FrameQueue queue, Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
        Registrations++;
        (_queue, _token, _message) = (queue, tokenReceived, messageReceived);
        Calls.Add("register");
    }

    public Task RequestPermissionAsync()
    {
        Calls.Add("permission");
        return Task.CompletedTask;
    }

    public Task SubscribeAsync(string topic)
    {
        Calls.Add("subscribe " + topic);
        return Task.CompletedTask;
    }

    public Task UnsubscribeAsync(string topic)
    {
        Calls.Add("unsubscribe " + topic);
        return Task.CompletedTask;
    }

    public void SetDeliveryEnabled(bool enabled) => Calls.Add(enabled ? "delivery on" : "delivery off");

    /// <summary>The client reports a token, from its own thread: it reaches the game at the next frame.</summary>
    public void ReportToken(string token) => _queue!.Post(() => _token!(token));

    public void Deliver(PushMessage message) => _queue!.Post(() => _message!(message));
}
