namespace Lanternfall.Services;

/// <summary>The one HTTP client of the desktop's platform services (crash reports, push, sign-in), so connections are shared.</summary>
public static class PlatformHttp
{
    public static readonly HttpClient Shared = new() { Timeout = TimeSpan.FromSeconds(30) };
}
