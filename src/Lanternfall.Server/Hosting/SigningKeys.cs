/*
 * Picks the id-token key from the setting first, then from a file in the data folder, and
 * otherwise makes one and stores it there. Text from the setting or the file passes through
 * Decode, so a malformed or short key ends in a ServerConfigurationException. The file has to
 * survive restarts: without it the next run makes a different key.
 */
namespace Lanternfall.Server.Hosting;

/// <summary>
/// The id-token key. A studio sets Auth:SigningKey; only an embedded server (one player, loopback) and a
/// developer's machine may make their own, kept in the data folder where only the owner can read it.
/// </summary>
internal static class SigningKeys
{
    private const string FileName = "signing-key";
    private const int MinimumBytes = 32;

    public static byte[] Resolve(AuthOptions auth, string dataFolder, bool mayGenerate)
    {
        if (!string.IsNullOrWhiteSpace(auth.SigningKey))
            return Decode(auth.SigningKey, "Auth:SigningKey");
        if (!mayGenerate)
            throw new ServerConfigurationException(
                "Auth:SigningKey is not set. Set it to the Base64 of at least 32 random bytes (for example: openssl rand -base64 48) " +
                "through appsettings.json, the environment (Auth__SigningKey) or the command line (--Auth:SigningKey=...).");
        PrivateFiles.CreateFolder(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
            return Decode(File.ReadAllText(path).Trim(), path);
        // 64 bytes become 88 Base64 characters, which the next run reads back through Decode.
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(64);
        // CreateNew fails if the file has appeared since the check, so an existing key is not
        // overwritten.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The mode applies from the moment of creation; setting it on Windows throws.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = PrivateFiles.FileMode;
        using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options))
            writer.Write(Convert.ToBase64String(key));
        return key;
    }

    private static byte[] Decode(string text, string source)
    {
        byte[] key;
        try { key = Convert.FromBase64String(text); }
        catch (FormatException) { throw new ServerConfigurationException($"{source} must be Base64 text."); }
        // Counts decoded bytes, not characters: 40 characters of Base64 give at most 30 bytes and
        // are refused.
        if (key.Length < MinimumBytes)
            throw new ServerConfigurationException($"{source} must hold at least {MinimumBytes} bytes, it holds {key.Length}.");
        return key;
    }
}
