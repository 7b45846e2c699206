using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace OrbitPop.CloudServer.SignIn;

/// <summary>A provider's account as the provider vouched for it.</summary>
public sealed record VerifiedIdentity(string ProviderId, string Subject);

/// <summary>Why a provider sign-in was refused; <see cref="Message"/> is safe to send and log (it never holds a token).</summary>
public sealed class ProviderSignInException(string message, bool providerUnreachable = false) : Exception(message)
{
    public bool ProviderUnreachable { get; } = providerUnreachable;
}

/// <summary>
/// The server's half of provider sign-in. It trades an authorization code for the provider's
/// token (the client secret stays here; the game's PKCE verifier proves the code is its own), and
/// it verifies a credential before any account is touched:
/// <list type="bullet">
/// <item>Apple: the identity token's signature against the published keys, its issuer, its audience
/// (our client id), its expiry (one minute of clock skew), and that its <c>nonce</c> claim is the
/// SHA-256 (lower-case hex) of the raw nonce the game kept.</item>
/// <item>Facebook: the access token through the token check endpoint with the app's own
/// credentials: valid, made for our app, and for a user.</item>
/// </list>
/// No token, code, verifier or nonce is logged; failures name what was wrong, not the values.
/// </summary>
public sealed class ProviderSignIn : IDisposable
{
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(1);

    private readonly HttpClient _http;
    private readonly Dictionary<string, ProviderSettings> _providers;
    private readonly Dictionary<string, SigningKeyCache> _keys = new(StringComparer.Ordinal);
    private readonly JsonWebTokenHandler _handler = new();

    public ProviderSignIn(IReadOnlyList<ProviderSettings> providers, HttpClient http, TimeSpan keysMinRefresh)
    {
        _http = http;
        _providers = providers.ToDictionary(p => p.ProviderId, StringComparer.Ordinal);
        foreach (var p in providers)
            if (p.JwksUrl is { } jwks) _keys[p.ProviderId] = new SigningKeyCache(http, jwks, keysMinRefresh);
    }

    public void Dispose()
    {
        foreach (var cache in _keys.Values) cache.Dispose();
    }

    public IReadOnlyCollection<ProviderSettings> Providers => _providers.Values;

    public ProviderSettings? Find(string? providerId) => providerId is not null && _providers.TryGetValue(providerId, out var p) ? p : null;

    public SigningKeyCache? KeysOf(string providerId) => _keys.GetValueOrDefault(providerId);

    /// <summary>
    /// The provider's token for an authorization code: Apple's identity token, Facebook's access
    /// token. The redirect must be the one the code was issued for: this server's relay when the
    /// provider is set up with one, the game's loopback address otherwise.
    /// </summary>
    public async Task<string> ExchangeCodeAsync(ProviderSettings provider, string code, string codeVerifier, string redirectUri, CancellationToken cancel)
    {
        if (provider.RelayRedirectUri is { } relay)
        {
            if (redirectUri != relay.OriginalString) throw new ProviderSignInException("the redirect must be this server's sign-in relay");
        }
        else if (!IsLoopbackRedirect(redirectUri)) throw new ProviderSignInException("the redirect must be an http address on 127.0.0.1");
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirectUri,
            ["client_id"] = provider.ClientId,
            ["code_verifier"] = codeVerifier,
        };
        if (provider.ClientSecret is { } secret) form["client_secret"] = secret;
        using var content = new FormUrlEncodedContent(form);
        using var response = await Call(() => _http.PostAsync(provider.TokenUrl, content, cancel));
        using var body = await ReadJson(response, cancel);
        if (!response.IsSuccessStatusCode)
            throw new ProviderSignInException($"the provider refused the authorization code ({ProviderError(body)})");
        var field = provider.ProviderId == ProviderSettings.AppleId ? "id_token" : "access_token";
        return body?.RootElement.ValueKind == JsonValueKind.Object && body.RootElement.TryGetProperty(field, out var token) && token.ValueKind == JsonValueKind.String && token.GetString() is { Length: > 0 } text
            ? text
            : throw new ProviderSignInException($"the provider's answer to the code exchange has no {field}");
    }

    public Task<VerifiedIdentity> VerifyAsync(ProviderSettings provider, string token, string? rawNonce, CancellationToken cancel) =>
        provider.ProviderId == ProviderSettings.AppleId ? VerifyAppleAsync(provider, token, rawNonce, cancel) : VerifyFacebookAsync(provider, token, cancel);

    private async Task<VerifiedIdentity> VerifyAppleAsync(ProviderSettings provider, string identityToken, string? rawNonce, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(rawNonce)) throw new ProviderSignInException("an Apple sign-in needs the raw nonce");
        JsonWebToken jwt;
        try { jwt = new JsonWebToken(identityToken); }
        catch (ArgumentException) { throw new ProviderSignInException("the identity token is not a JWT"); }
        if (string.IsNullOrEmpty(jwt.Kid)) throw new ProviderSignInException("the identity token names no signing key");
        SecurityKey? key;
        try { key = await _keys[provider.ProviderId].FindAsync(jwt.Kid, cancel); }
        catch (Exception e) when (e is HttpRequestException or JsonException or ArgumentException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            throw new ProviderSignInException("the provider's signing keys could not be fetched", providerUnreachable: true);
        }
        if (key is null) throw new ProviderSignInException("the identity token is signed with a key the provider does not publish");

        var result = await _handler.ValidateTokenAsync(identityToken, new TokenValidationParameters
        {
            ValidIssuer = provider.Issuer,
            ValidAudience = provider.ClientId,
            IssuerSigningKey = key,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256, SecurityAlgorithms.EcdsaSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ClockSkew = ClockSkew,
        });
        if (!result.IsValid)
        {
            throw new ProviderSignInException(result.Exception switch
            {
                SecurityTokenExpiredException => "the identity token has expired",
                SecurityTokenInvalidIssuerException => "the identity token was issued by someone else",
                SecurityTokenInvalidAudienceException => "the identity token was made for another app",
                SecurityTokenSignatureKeyNotFoundException or SecurityTokenInvalidSignatureException => "the identity token's signature is not valid",
                SecurityTokenInvalidAlgorithmException => "the identity token is signed with an algorithm this server does not take",
                SecurityTokenNotYetValidException => "the identity token is not valid yet",
                _ => "the identity token is not valid",
            });
        }
        var nonce = result.Claims.TryGetValue("nonce", out var n) ? n as string : null;
        var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
        if (nonce is null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(nonce), Encoding.ASCII.GetBytes(expected)))
            throw new ProviderSignInException("the identity token's nonce does not match this sign-in");
        var subject = result.Claims.TryGetValue(JwtRegisteredClaimNames.Sub, out var s) ? s as string : null;
        return string.IsNullOrEmpty(subject)
            ? throw new ProviderSignInException("the identity token names no user")
            : new VerifiedIdentity(provider.ProviderId, subject);
    }

    private async Task<VerifiedIdentity> VerifyFacebookAsync(ProviderSettings provider, string accessToken, CancellationToken cancel)
    {
        var url = provider.DebugTokenUrl + "?input_token=" + Uri.EscapeDataString(accessToken)
            + "&access_token=" + Uri.EscapeDataString(provider.ClientId + "|" + provider.ClientSecret);
        using var response = await Call(() => _http.GetAsync(new Uri(url), cancel));
        using var body = await ReadJson(response, cancel);
        if (!response.IsSuccessStatusCode) throw new ProviderSignInException($"the provider's token check failed ({ProviderError(body)})");
        if (body is null || body.RootElement.ValueKind != JsonValueKind.Object || !body.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            throw new ProviderSignInException("the provider's token check answered something else");
        if (!(data.TryGetProperty("is_valid", out var valid) && valid.ValueKind == JsonValueKind.True))
            throw new ProviderSignInException("the access token is not valid");
        if (Text(data, "app_id") != provider.ClientId) throw new ProviderSignInException("the access token was made for another app");
        return Text(data, "user_id") is { Length: > 0 } user
            ? new VerifiedIdentity(provider.ProviderId, user)
            : throw new ProviderSignInException("the access token names no user");
    }

    /// <summary>The game's redirect: plain http to 127.0.0.1 with a port, nothing else.</summary>
    public static bool IsLoopbackRedirect(string? redirectUri) =>
        Uri.TryCreate(redirectUri, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.Host == "127.0.0.1"
        && !uri.IsDefaultPort && string.IsNullOrEmpty(uri.UserInfo) && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    private static async Task<HttpResponseMessage> Call(Func<Task<HttpResponseMessage>> send)
    {
        try { return await send(); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            throw new ProviderSignInException("the provider could not be reached", providerUnreachable: true);
        }
    }

    private static async Task<JsonDocument?> ReadJson(HttpResponseMessage response, CancellationToken cancel)
    {
        try { return JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel)); }
        catch (JsonException) { return null; }
    }

    /// <summary>The provider's error code (OAuth's "error", or Graph's error message), never a token.</summary>
    private static string ProviderError(JsonDocument? body)
    {
        if (body?.RootElement is not { ValueKind: JsonValueKind.Object } root) return "no details";
        if (Text(root, "error") is { } code) return Short(code);
        if (root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object && Text(error, "message") is { } message) return Short(message);
        return "no details";
    }

    private static string Short(string text) => text.Length <= 120 ? text : text[..120];

    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        } : null;
}
