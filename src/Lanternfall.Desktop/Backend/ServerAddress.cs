using System.Net;

namespace Lanternfall.Desktop.Backend;

/// <summary>
/// A configured backend address. Anything but this computer must be https: the players' passwords and tokens cross
/// the network. Certificates are checked as usual.
/// </summary>
public static class ServerAddress
{
    /// <summary>The address, or null with the reason it cannot be used.</summary>
    public static Uri? Parse(string text, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            error = $"The server address \"{text}\" is not a web address; give one such as https://games.example.com/.";
            return null;
        }
        if (uri.Scheme == "http" && !IsLoopback(uri))
        {
            error = $"The server address {uri.GetLeftPart(UriPartial.Authority)} must use https: plain http is allowed only for this computer (localhost, 127.0.0.1, ::1).";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "The server address must not hold a user name, a password, a query or a fragment.";
            return null;
        }
        // Requests are made relative to it, so it ends with a slash.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri + "/");
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
