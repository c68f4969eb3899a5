using System.Security.Cryptography;
using System.Text;

namespace Lanternfall.Server.Auth;

/// <summary>Salted PBKDF2-SHA256; the algorithm and iteration count are stored beside each hash so they can rise later.</summary>
internal sealed class PasswordHasher(int iterations)
{
    public const string Algorithm = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Hashing against this when the address is unknown keeps both answers equally slow.
    private readonly Lazy<(string Salt, string Hash)> _decoy = new(() => HashWith("decoy password", RandomNumberGenerator.GetBytes(SaltBytes), iterations));

    public int Iterations => iterations;

    public (string Salt, string Hash) Hash(string password) => HashWith(password, RandomNumberGenerator.GetBytes(SaltBytes), iterations);

    public bool Verify(string password, string algorithm, int storedIterations, string salt, string hash)
    {
        if (algorithm != Algorithm || storedIterations < 1)
            return false;
        var expected = Convert.FromBase64String(hash);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(salt), storedIterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>As slow as a real check; never right.</summary>
    public bool VerifyDecoy(string password)
    {
        var (salt, hash) = _decoy.Value;
        Verify(password, Algorithm, iterations, salt, hash);
        return false;
    }

    private static (string, string) HashWith(string password, byte[] salt, int iterations) =>
        (Convert.ToBase64String(salt),
         Convert.ToBase64String(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes)));
}
