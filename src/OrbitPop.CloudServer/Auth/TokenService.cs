using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace OrbitPop.CloudServer.Auth;

/// <summary>
/// Signs and describes the server's own bearer tokens (HMAC-SHA256 JWTs with an expiry). The key
/// comes from configuration (<c>Auth:SigningKey</c>, Base64) or a key file made on first start;
/// it is never part of the code.
/// </summary>
public sealed class TokenService
{
    public const string Issuer = "orbitpop-cloud";
    public const string Audience = "orbitpop-game";
    private const int KeyBytes = 32;

    private readonly JsonWebTokenHandler _handler = new();
    private readonly SigningCredentials _credentials;
    private readonly TimeProvider _clock;

    public TokenService(byte[] key, TimeSpan lifetime, TimeProvider? clock = null)
    {
        if (key.Length < KeyBytes) throw new ArgumentException($"The signing key must have at least {KeyBytes} bytes.", nameof(key));
        Key = new SymmetricSecurityKey(key);
        _credentials = new SigningCredentials(Key, SecurityAlgorithms.HmacSha256);
        Lifetime = lifetime;
        _clock = clock ?? TimeProvider.System;
    }

    public SymmetricSecurityKey Key { get; }

    public TimeSpan Lifetime { get; }

    public TokenValidationParameters ValidationParameters => new()
    {
        ValidIssuer = Issuer,
        ValidAudience = Audience,
        IssuerSigningKey = Key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        ClockSkew = TimeSpan.FromSeconds(30),
        RequireExpirationTime = true,
        NameClaimType = JwtRegisteredClaimNames.Sub,
    };

    public string Issue(string uid)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = Audience,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, uid)]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + Lifetime,
            SigningCredentials = _credentials,
        });
    }

    /// <summary>
    /// The key from configuration if given, else from <paramref name="keyFile"/>, which is made
    /// (readable by its owner only) when it does not exist yet.
    /// </summary>
    public static byte[] LoadOrCreateKey(string? configuredBase64, string keyFile)
    {
        if (!string.IsNullOrWhiteSpace(configuredBase64))
        {
            try { return Convert.FromBase64String(configuredBase64.Trim()); }
            catch (FormatException) { throw new InvalidOperationException("Auth:SigningKey is not Base64 text."); }
        }
        if (File.Exists(keyFile))
        {
            var text = File.ReadAllText(keyFile).Trim();
            try { return Convert.FromBase64String(text); }
            catch (FormatException) { throw new InvalidOperationException($"The signing key file '{keyFile}' does not hold Base64 text; fix or remove it (removing it signs every player out)."); }
        }
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var folder = Path.GetDirectoryName(Path.GetFullPath(keyFile));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var writer = new StreamWriter(keyFile, System.Text.Encoding.ASCII, options);
            writer.Write(Convert.ToBase64String(key));
        }
        catch (IOException) when (File.Exists(keyFile))
        {
            // Another process made it first (two servers on one store): use theirs.
            return LoadOrCreateKey(null, keyFile);
        }
        return key;
    }

    /// <summary>A long random secret for refresh tokens; only its hash is stored.</summary>
    public static string NewSecret() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)));
}
