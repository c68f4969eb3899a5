using System.Net;
using System.Net.Sockets;

namespace Lanternfall.Server.Auth;

/// <summary>
/// A player's picture address is fetched by every client that shows them (tables, friends, hosted games), so it must
/// not point a viewer's machine at its own network: https on a public host only, or the server's own avatars
/// (Game:AvatarBaseUrl), and not long.
/// </summary>
internal static class PhotoAddresses
{
    public const int MaxLength = 1024;

    public static bool IsAcceptable(string address, string? avatarBaseUrl)
    {
        if (address.Length is 0)
            return true; // no picture
        if (address.Length > MaxLength || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        if (!string.IsNullOrEmpty(avatarBaseUrl) && address.StartsWith(avatarBaseUrl, StringComparison.Ordinal) && !address.Contains("..", StringComparison.Ordinal))
            return true;
        return uri.Scheme == Uri.UriSchemeHttps && uri.UserInfo.Length == 0 && uri.IsDefaultPort && IsPublicHost(uri);
    }

    private static bool IsPublicHost(Uri uri)
    {
        var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IsPublic(ip);
        // A name without a dot, or under a name reserved for local networks, is not on the internet.
        return uri.HostNameType == UriHostNameType.Dns && host.Contains('.')
            && !host.EndsWith(".localhost", StringComparison.Ordinal) && !host.EndsWith(".local", StringComparison.Ordinal)
            && !host.EndsWith(".internal", StringComparison.Ordinal) && !host.EndsWith(".lan", StringComparison.Ordinal)
            && !host.EndsWith(".home.arpa", StringComparison.Ordinal);
    }

    private static bool IsPublic(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6)
            ip = ip.MapToIPv4();
        var b = ip.GetAddressBytes();
        if (ip.AddressFamily == AddressFamily.InterNetwork)
            return !(b[0] is 0 or 10 or 127 || b[0] >= 224 // this network, private, loopback, multicast and reserved
                || b[0] == 169 && b[1] == 254 // link-local
                || b[0] == 172 && b[1] is >= 16 and <= 31
                || b[0] == 192 && b[1] == 168
                || b[0] == 100 && b[1] is >= 64 and <= 127 // carrier-grade NAT
                || b[0] == 192 && b[1] == 0 && b[2] is 0 or 2
                || b[0] == 198 && b[1] is 18 or 19);
        return !(IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.IPv6None) || ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6Multicast
            || (b[0] & 0xFE) == 0xFC // unique local
            || b[0] == 0x20 && b[1] == 0x01 && b[2] == 0x0D && b[3] == 0xB8); // documentation
    }
}
