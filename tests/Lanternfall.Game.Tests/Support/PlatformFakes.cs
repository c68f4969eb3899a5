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
