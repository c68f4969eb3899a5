namespace Lanternfall.Engine;

/// <summary>
/// Writes a report when the process dies of an unhandled exception and sends earlier reports later.
/// Reports hold the version, the system and the stack trace; never an address, a token or the player's name.
/// </summary>
public interface ICrashReporter
{
    /// <summary>Checks, and where it can fixes, what the reporter needs; yields "available" or the name of what is missing.</summary>
    Task<string> CheckAndFixDependenciesAsync();

    /// <summary>Brings the reporter up; calling it again does nothing. Any thread.</summary>
    void Start();

    /// <summary>A text that must never appear in a report (the player's name, say); it is blanked out of every later report.</summary>
    void KeepOut(string text);

    /// <summary>
    /// Sends the reports of earlier crashes and removes each one the server took; once per run, later calls do nothing.
    /// Only after the player accepted the privacy terms.
    /// </summary>
    void SendPendingReports();
}

/// <summary>No crash reporter: for tools, benchmarks and tests that do not look at one.</summary>
public sealed class NoCrashReporter : ICrashReporter
{
    public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult("unavailable");
    public void Start() { }
    public void KeepOut(string text) { }
    public void SendPendingReports() { }
}
