using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanternfall.Server.Hosting;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The daily deal's seed of a UTC day: a keyed hash of the date, the same for every player and every server instance
/// that day, and unknown to anyone without the key before the day begins. The key is "Daily:SeedKey" (Base64 of at
/// least 32 random bytes) or, where none is set, one drawn from the id-token key, which every instance shares already.
/// </summary>
public sealed class DailyDealSeeds
{
    public const string DayFormat = "yyyy-MM-dd";
    private const int MinimumBytes = 32;
    private readonly Lazy<byte[]> _key;

    public DailyDealSeeds(byte[] key)
    {
        if (key.Length < MinimumBytes) throw new ServerConfigurationException($"Daily:SeedKey must hold at least {MinimumBytes} bytes, it holds {key.Length}.");
        _key = new Lazy<byte[]>(() => key);
    }

    // Drawn at the first deal rather than at start: the crypto library it loads is a few MB of the game's memory,
    // which a player who never opens the daily deal (nor signs in) need not pay.
    private DailyDealSeeds(Func<byte[]> derive) => _key = new Lazy<byte[]>(derive);

    public static DailyDealSeeds Resolve(string? configured, byte[] signingKey)
    {
        if (string.IsNullOrWhiteSpace(configured))
            return new DailyDealSeeds(() => HKDF.DeriveKey(HashAlgorithmName.SHA256, signingKey, 32, info: Encoding.ASCII.GetBytes("lanternfall daily deal seeds")));
        try { return new DailyDealSeeds(Convert.FromBase64String(configured)); }
        catch (FormatException) { throw new ServerConfigurationException("Daily:SeedKey must be Base64 text."); }
    }

    public long SeedFor(DateOnly day)
    {
        var hash = HMACSHA256.HashData(_key.Value, Encoding.ASCII.GetBytes("daily:" + Text(day)));
        return BitConverter.ToInt64(hash, 0);
    }

    public static string Text(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    public static DateOnly DayOf(long unixMilliseconds) => DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime);

    public static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
