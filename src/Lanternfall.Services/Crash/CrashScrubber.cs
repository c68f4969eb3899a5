using System.Text.RegularExpressions;

namespace Lanternfall.Services.Crash;

/// <summary>
/// Blanks out of a report what must never leave the machine: addresses, tokens, the player's name, and the home
/// folder (which carries the user's login name).
/// </summary>
public sealed partial class CrashScrubber
{
    private readonly List<string> _keptOut = [];
    private readonly Lock _gate = new();

    public void KeepOut(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length < 2)
            return;
        lock (_gate)
        {
            if (!_keptOut.Contains(text)) _keptOut.Add(text);
        }
    }

    public string Clean(string text)
    {
        string[] kept;
        lock (_gate) kept = [.. _keptOut];
        foreach (var secret in kept.OrderByDescending(k => k.Length))
            text = text.Replace(secret, "<player>", StringComparison.OrdinalIgnoreCase);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1)
            text = text.Replace(home, "~", StringComparison.Ordinal);
        text = Jwt().Replace(text, "<token>");
        text = Email().Replace(text, "<e-mail>");
        return LongToken().Replace(text, "<token>");
    }

    [GeneratedRegex(@"eyJ[A-Za-z0-9_-]+\.[A-Za-z0-9_-]+\.[A-Za-z0-9_-]*")]
    private static partial Regex Jwt();

    [GeneratedRegex(@"[^\s@<>()""',;:]+@[^\s@<>()""',;:]+\.[A-Za-z]{2,}")]
    private static partial Regex Email();

    // Refresh tokens, push tokens, keys: long runs of letters and digits with no word in them.
    [GeneratedRegex(@"(?<![A-Za-z0-9_/.-])(?=[A-Za-z0-9_-]*\d)(?=[A-Za-z0-9_-]*[A-Za-z])[A-Za-z0-9_-]{24,}={0,2}")]
    private static partial Regex LongToken();
}
