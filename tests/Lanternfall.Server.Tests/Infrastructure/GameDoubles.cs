using Lanternfall.Engine;
using Lanternfall.Services.Backend;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>A log for headless games whose lines no test reads.</summary>
public sealed class NoLog : ILog
{
    public void Log(string line) { }
}

/// <summary>A game's sign-in reduced to one id token the test already holds.</summary>
public sealed class FixedIdToken(string idToken) : IIdTokenSource
{
    public Task<string?> GetIdTokenAsync(string? refused, CancellationToken ct) => Task.FromResult<string?>(idToken);
}
