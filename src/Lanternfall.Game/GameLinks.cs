namespace Lanternfall.Game;

/// <summary>
/// Addresses the game opens: its store pages, the privacy policy and the sibling games' pages.
/// The host fills them from the configuration file shipped with the game; the values here are that file's.
/// Only https addresses are taken.
/// </summary>
public static class GameLinks
{
    public static string StorePage = "https://lanternfall.example/store/android";
    public static string StorePageIos = "https://lanternfall.example/store/ios";
    public static string PrivacyPolicy = "https://lanternfall.example/privacy";
    public static string Featherglen_android = "https://lanternfall.example/games/featherglen/android";
    public static string Copperholt_android = "https://lanternfall.example/games/copperholt/android";
    public static string Lanternfall_android = "https://lanternfall.example/store/android";
    public static string Quorvane_android = "https://lanternfall.example/games/quorvane/android";
    public static string Featherglen_ios = "https://lanternfall.example/games/featherglen/ios";
    public static string Copperholt_ios = "https://lanternfall.example/games/copperholt/ios";
    public static string Lanternfall_ios = "https://lanternfall.example/store/ios";
    public static string Quorvane_ios = "";

    /// <summary>Takes the values the configuration names; a value that is not an https address is ignored and reported.</summary>
    public static IReadOnlyList<string> Apply(IReadOnlyDictionary<string, string> values)
    {
        var refused = new List<string>();
        foreach (var field in typeof(GameLinks).GetFields())
        {
            if (!values.TryGetValue(field.Name, out var value)) continue;
            if (value.Length == 0 || (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps))
            {
                field.SetValue(null, value);
            }
            else
            {
                refused.Add(field.Name);
            }
        }
        return refused;
    }
}
