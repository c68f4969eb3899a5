using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>
/// Shares the game's score on the configured social network: its share page opens in the browser with the link,
/// title, text and picture. The share page is a setting (an https address with {link}, {title}, {text}, {picture}).
/// </summary>
public sealed class ShareOnFacebookButton : Behaviour
{
    public override void OnTap() => Share(Services, StaticValues.CurrentScore);

    public static string Description(int score) =>
        "I just got this awesome score of " + score.ToString(CultureInfo.InvariantCulture) + " in Lanternfall! Check it out!";

    public static void Share(PlatformServices services, int score) =>
        Open(services, SocialLinks.SharePage, SocialLinks.StorePage, "Lanternfall!", Description(score));

    /// <summary>The invitation: the same page with the invitation's title and message.</summary>
    public static void Invite(PlatformServices services) =>
        Open(services, SocialLinks.SharePage, SocialLinks.StorePage, "Lanternfall", "Hey! Come and play this awesome game!");

    private static void Open(PlatformServices services, string page, string link, string title, string text)
    {
        if (!page.StartsWith("https://", StringComparison.Ordinal)) return;
        var url = page.Replace("{link}", Uri.EscapeDataString(link), StringComparison.Ordinal)
            .Replace("{title}", Uri.EscapeDataString(title), StringComparison.Ordinal)
            .Replace("{text}", Uri.EscapeDataString(text), StringComparison.Ordinal)
            .Replace("{picture}", Uri.EscapeDataString(SocialLinks.SharePicture), StringComparison.Ordinal);
        services.Device.OpenUrl(url);
    }
}

/// <summary>The social network's addresses: settings of the build, replaced from the game's configuration file.</summary>
public static class SocialLinks
{
    public static string SharePage = "https://www.facebook.com/sharer/sharer.php?u={link}&quote={text}";
    public static string StorePage = "https://lanternfall.example/store/android";
    public static string SharePicture = "https://lanternfall.example/share.png";
}
