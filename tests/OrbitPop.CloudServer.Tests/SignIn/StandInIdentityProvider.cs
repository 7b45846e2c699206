using System.Collections.Concurrent;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>
/// A small identity provider on loopback with keys of its own, standing in for Apple and Facebook:
/// an authorisation page that sends the code and the state to the return address (by redirect, or
/// by a self-submitting form when asked for a form post),
/// a token endpoint that checks the client and the PKCE verifier, a key set, and a token check.
/// It remembers every secret value it handed out, so tests can look for them in logs.
/// </summary>
public sealed class StandInIdentityProvider : IAsyncDisposable
{
    public const string AppleClientId = "com.orbitpop.test.signin";
    public const string AppleClientSecret = "apple-client-secret-for-tests";
    public const string FacebookAppId = "424242424242";
    public const string FacebookAppSecret = "facebook-app-secret-for-tests";
    public const string AppleSubject = "000123.appleuser.0001";
    public const string FacebookUserId = "10000000000001";

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Grant> _codes = new();
    private readonly ConcurrentDictionary<string, (string AppId, string UserId)> _accessTokens = new();
    private readonly ConcurrentQueue<string> _handedOut = new();
    private RSA _publishedKey = RSA.Create(2048);
    private string _publishedKeyId = "stand-in-1";

    private StandInIdentityProvider(WebApplication app) => _app = app;

    public Uri BaseAddress { get; private set; } = null!;

    public string Issuer => BaseAddress.ToString().TrimEnd('/');

    /// <summary>Every code, token and nonce hash it handed out or was sent.</summary>
    public IReadOnlyList<string> HandedOut => _handedOut.ToArray();

    /// <summary>The next authorisation answers with this state (made from the one it was given) instead.</summary>
    public Func<string, string>? NextState { get; set; }

    /// <summary>When set, the only return address the provider takes, as Apple takes only the https ones registered with it.</summary>
    public string? RegisteredRedirect { get; set; }

    /// <summary>The next authorisation is refused by the "player" with this error.</summary>
    public string? NextError { get; set; }

    /// <summary>The next code remembers another challenge, as if the verifier the game sends were not its own.</summary>
    public bool NextChallengeWrong { get; set; }

    /// <summary>A change to the claims of the next identity token (issuer, audience, expiry, nonce...).</summary>
    public Action<Dictionary<string, object>>? NextIdentityClaims { get; set; }

    /// <summary>The user the next sign-in is for (both providers).</summary>
    public string? NextUser { get; set; }

    public int AuthorizeRequests;

    public static async Task<StandInIdentityProvider> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var provider = new StandInIdentityProvider(app);
        app.MapGet("/authorize", provider.Authorize);
        app.MapPost("/token", provider.Token);
        app.MapGet("/jwks", provider.Jwks);
        app.MapGet("/debug_token", provider.DebugToken);
        await app.StartAsync();
        provider.BaseAddress = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        return provider;
    }

    /// <summary>The server's settings for both providers pointed here.</summary>
    public IEnumerable<string> ServerSettings(bool apple = true, bool facebook = true, string? relay = null)
    {
        if (relay is not null)
        {
            if (apple) yield return $"--SignIn:Apple:RelayRedirectUri={relay}";
            if (facebook) yield return $"--SignIn:Facebook:RelayRedirectUri={relay}";
        }
        if (apple)
        {
            yield return $"--SignIn:Apple:ClientId={AppleClientId}";
            yield return $"--SignIn:Apple:ClientSecret={AppleClientSecret}";
            yield return $"--SignIn:Apple:AuthorizeUrl={Issuer}/authorize";
            yield return $"--SignIn:Apple:TokenUrl={Issuer}/token";
            yield return $"--SignIn:Apple:JwksUrl={Issuer}/jwks";
            yield return $"--SignIn:Apple:Issuer={Issuer}";
        }
        if (facebook)
        {
            yield return $"--SignIn:Facebook:AppId={FacebookAppId}";
            yield return $"--SignIn:Facebook:AppSecret={FacebookAppSecret}";
            yield return $"--SignIn:Facebook:AuthorizeUrl={Issuer}/authorize";
            yield return $"--SignIn:Facebook:TokenUrl={Issuer}/token";
            yield return $"--SignIn:Facebook:DebugTokenUrl={Issuer}/debug_token";
        }
        yield return "--SignIn:KeysMinRefreshSeconds=0";
    }

    /// <summary>An identity token as Apple would make it for our client, signed with the published key unless told otherwise.</summary>
    public string IdentityToken(string? nonceHash, Action<Dictionary<string, object>>? change = null, RSA? signWith = null, string? keyId = null, string? subject = null)
    {
        var now = DateTime.UtcNow;
        var claims = new Dictionary<string, object>
        {
            ["iss"] = Issuer,
            ["aud"] = AppleClientId,
            ["sub"] = subject ?? AppleSubject,
            ["iat"] = EpochTime.GetIntDate(now),
            ["exp"] = EpochTime.GetIntDate(now.AddMinutes(10)),
        };
        if (nonceHash is not null) claims["nonce"] = nonceHash;
        change?.Invoke(claims);
        var key = new RsaSecurityKey(signWith ?? _publishedKey) { KeyId = keyId ?? _publishedKeyId };
        var token = new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Claims = claims,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
        _handedOut.Enqueue(token);
        return token;
    }

    /// <summary>A Facebook access token the token check knows, for that app and user.</summary>
    public string AccessToken(string appId = FacebookAppId, string userId = FacebookUserId)
    {
        var token = "EAAtest" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        _accessTokens[token] = (appId, userId);
        _handedOut.Enqueue(token);
        return token;
    }

    /// <summary>Publishes a new key in place of the old one (the provider rotated its keys).</summary>
    public void RotateKey()
    {
        _publishedKey = RSA.Create(2048);
        _publishedKeyId = "stand-in-" + Guid.NewGuid().ToString("N")[..8];
    }

    private IResult Authorize(HttpRequest request)
    {
        Interlocked.Increment(ref AuthorizeRequests);
        var q = request.Query;
        var redirect = q["redirect_uri"].ToString();
        if (RegisteredRedirect is { } registered && redirect != registered) return Results.BadRequest("invalid redirect_uri");
        var state = NextState?.Invoke(q["state"].ToString()) ?? q["state"].ToString();
        NextState = null;
        var formPost = q["response_mode"] == "form_post";
        if (NextError is { } error)
        {
            NextError = null;
            return Answer(redirect, formPost, ("error", error), ("state", state));
        }
        if (q["response_type"] != "code" || q["code_challenge_method"] != "S256" || string.IsNullOrEmpty(q["code_challenge"]))
            return Results.BadRequest("PKCE with S256 is required");
        var challenge = NextChallengeWrong ? "wrong-challenge" : q["code_challenge"].ToString();
        NextChallengeWrong = false;
        var nonce = q["nonce"].ToString();
        if (nonce.Length > 0) _handedOut.Enqueue(nonce);
        var code = "code-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _handedOut.Enqueue(code);
        _codes[code] = new Grant(q["client_id"].ToString(), redirect, challenge, nonce.Length > 0 ? nonce : null, NextUser);
        NextUser = null;
        return Answer(redirect, formPost, ("code", code), ("state", state));
    }

    /// <summary>The answer on its way to the return address: a redirect with a query, or (form post) a page whose form the browser submits.</summary>
    private static IResult Answer(string redirect, bool formPost, params (string Name, string Value)[] fields)
    {
        if (!formPost) return Results.Redirect(redirect + "?" + string.Join('&', fields.Select(f => f.Name + "=" + Uri.EscapeDataString(f.Value))));
        var inputs = string.Concat(fields.Select(f => $"<input type=\"hidden\" name=\"{f.Name}\" value=\"{System.Net.WebUtility.HtmlEncode(f.Value)}\">"));
        return Results.Content($"<html><body onload=\"document.forms[0].submit()\"><form method=\"post\" action=\"{System.Net.WebUtility.HtmlEncode(redirect)}\">{inputs}</form></body></html>", "text/html");
    }

    private async Task<IResult> Token(HttpRequest request)
    {
        var form = await request.ReadFormAsync();
        var verifier = form["code_verifier"].ToString();
        if (verifier.Length > 0) _handedOut.Enqueue(verifier);
        if (form["grant_type"] != "authorization_code" || !_codes.TryRemove(form["code"].ToString(), out var grant))
            return Results.Json(new { error = "invalid_grant" }, statusCode: 400);
        if (form["client_id"] != grant.ClientId || form["redirect_uri"] != grant.RedirectUri)
            return Results.Json(new { error = "invalid_grant" }, statusCode: 400);
        var expectedSecret = grant.ClientId == AppleClientId ? AppleClientSecret : FacebookAppSecret;
        if (form["client_secret"] != expectedSecret) return Results.Json(new { error = "invalid_client" }, statusCode: 401);
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        if (challenge != grant.Challenge) return Results.Json(new { error = "invalid_grant" }, statusCode: 400);

        if (grant.ClientId == AppleClientId)
        {
            var change = NextIdentityClaims;
            NextIdentityClaims = null;
            return Results.Ok(new { id_token = IdentityToken(grant.Nonce, change, subject: grant.User), access_token = "unused", token_type = "Bearer" });
        }
        return Results.Ok(new { access_token = AccessToken(userId: grant.User ?? FacebookUserId), token_type = "bearer", expires_in = 5000 });
    }

    private IResult Jwks()
    {
        var p = _publishedKey.ExportParameters(false);
        return Results.Ok(new
        {
            keys = new[]
            {
                new { kty = "RSA", kid = _publishedKeyId, use = "sig", alg = "RS256", n = Base64UrlEncoder.Encode(p.Modulus), e = Base64UrlEncoder.Encode(p.Exponent) },
            },
        });
    }

    private IResult DebugToken(HttpRequest request)
    {
        if (request.Query["access_token"] != $"{FacebookAppId}|{FacebookAppSecret}")
            return Results.Json(new { error = new { message = "Invalid OAuth access token.", type = "OAuthException", code = 190 } }, statusCode: 400);
        return _accessTokens.TryGetValue(request.Query["input_token"].ToString(), out var info)
            ? Results.Ok(new { data = new { app_id = info.AppId, type = "USER", application = "OrbitPop", is_valid = true, user_id = info.UserId } })
            : Results.Ok(new { data = new { is_valid = false, error = new { code = 190, message = "Invalid OAuth access token." } } });
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _publishedKey.Dispose();
    }

    private sealed record Grant(string ClientId, string RedirectUri, string Challenge, string? Nonce, string? User);
}
