using System.Security.Cryptography;
using System.Text;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// Proof key for the code exchange: a random verifier stays in the game, its SHA-256 (the S256
/// challenge) goes to the provider with the authorisation request, so a code caught on its way to
/// the loopback address is useless to whoever caught it.
/// </summary>
public static class Pkce
{
    /// <summary>32 random bytes as unpadded Base64url: 43 characters, inside the 43 to 128 the standard allows.</summary>
    public static string CreateVerifier() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>A random opaque value (the request's state).</summary>
    public static string RandomToken() => Base64Url(RandomNumberGenerator.GetBytes(24));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
