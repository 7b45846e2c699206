using System.Security.Cryptography;
using System.Text;

namespace OrbitPop.Game.Online;

/// <summary>The sign-in nonce: a random text from a fixed alphabet, and its SHA-256 as sent to the provider.</summary>
public static class NonceGenerator
{
    /// <summary>64 characters (there is no capital W), so a byte below 64 picks one without bias.</summary>
    public const string Charset = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    private const int BatchSize = 16;

    /// <summary>
    /// <paramref name="length"/> characters of <see cref="Charset"/>, drawn from cryptographically
    /// secure bytes 16 at a time; bytes of 64 and above are skipped. <paramref name="fill"/>
    /// replaces the secure source (tests only).
    /// </summary>
    public static string GenerateRandomString(int length, Action<byte[]>? fill = null)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "Expected nonce to have positive length");
        fill ??= bytes => RandomNumberGenerator.Fill(bytes);
        var result = new StringBuilder(length);
        var batch = new byte[BatchSize];
        while (result.Length < length)
        {
            fill(batch);
            foreach (var b in batch)
            {
                if (result.Length == length) break;
                if (b < Charset.Length) result.Append(Charset[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
}
