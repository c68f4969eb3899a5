/*
 * Trims and lower-cases an address, and tests its shape by string checks alone; normalize first,
 * since IsValid refuses outer spaces instead of trimming them.
 */
namespace Lanternfall.Server.Auth;

internal static class EmailAddresses
{
    public const int MaxLength = 254;

    /// <summary>Trimmed and lower-cased: addresses compare case-insensitively everywhere.</summary>
    public static string Normalize(string address) => address.Trim().ToLowerInvariant();

    public static bool IsValid(string normalized)
    {
        if (normalized.Length is 0 or > MaxLength || normalized.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return false;
        var at = normalized.IndexOf('@');
        if (at <= 0 || at != normalized.LastIndexOf('@') || at == normalized.Length - 1)
            return false;
        var domain = normalized[(at + 1)..];
        // At least two labels, none empty: "localhost" and "a..com" both fail.
        return domain.Contains('.') && !domain.StartsWith('.') && !domain.EndsWith('.') && !domain.Contains("..");
    }
}
