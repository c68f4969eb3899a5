namespace Lanternfall.Engine;

/// <summary>Everything the game reaches outside itself through, one service per kind.</summary>
public sealed class PlatformServices
{
    public required ISettingsStore Settings { get; init; }
    public required IAudio Audio { get; init; }
    public required IDevice Device { get; init; }
    public required IRandom Random { get; init; }
    public required ILog Log { get; init; }
    /// <summary>The game backend's callables; without a backend every call fails as unreachable.</summary>
    public ICloudFunctions CloudFunctions { get; init; } = new OfflineCloudFunctions();
    public IAuthClient Auth { get; init; } = new OfflineAuthClient();
    public IHttp Http { get; init; } = new OfflineHttp();
    public ICrashReporter CrashReporter { get; init; } = new NoCrashReporter();
    public IAdMediation Ads { get; init; } = new NoAdMediation();
    public IPushMessaging Push { get; init; } = new NoPushMessaging();
    public IProviderSignIn ProviderSignIn { get; init; } = new NoProviderSignIn();
}
