using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.Tokens;
using OrbitPop.CloudServer.SignIn;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>The server's checks of provider credentials, against the stand-in provider on loopback.</summary>
public sealed class ProviderVerificationTests : IAsyncLifetime
{
    /// <summary>
    /// SignIn sends this raw value, while a good identity token carries its hash. It is also
    /// searched for in the server's logs, so it must stay a string that could not turn up there by
    /// chance.
    /// </summary>
    private const string RawNonce = "raw-nonce-0123456789ABCDEFGHIJKL";
    /// <summary>
    /// The 32 hash bytes become 64 lower-case hex characters. A token that holds the raw nonce
    /// instead is refused, as a row of the refusal table shows.
    /// </summary>
    private static readonly string _nonceHash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(RawNonce)));

    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private StandInIdentityProvider _idp = null!;
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        _idp = await StandInIdentityProvider.StartAsync();
        _server = await TestServer.StartAsync(settings: _idp.ServerSettings());
    }

    /// <summary>
    /// The reverse of the start order, so the provider outlives the server that is set up to call
    /// it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        await _idp.DisposeAsync();
    }

    /// <summary>
    /// Returns the status without asserting it, so refusals can be examined too; a refusal must
    /// still have a JSON body, or the read throws. A null rawNonce is sent as a JSON null, not left
    /// out.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Body)> SignIn(string providerId, string token, string? rawNonce = RawNonce)
    {
        using var response = await _server.SendAsync(HttpMethod.Post, "/v1/auth/provider", null,
            JsonSerializer.Serialize(new { providerId, token, rawNonce, authorizationCode = "code" }));
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    /// <summary>
    /// Works only on the reply of a successful sign-in: without an idToken in it, GetProperty
    /// throws and the test fails here.
    /// </summary>
    private async Task<string[]> ProvidersOf(JsonElement reply)
    {
        using var me = await _server.SendAsync(HttpMethod.Get, "/v1/auth/me", reply.GetProperty("idToken").GetString());
        me.EnsureSuccessStatusCode();
        return (await me.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("providers").EnumerateArray().Select(p => p.GetString()!).ToArray();
    }

    [Fact]
    public async Task TheProviderListHasThePublicValuesOnlyAndSignInsOfOneUserShareAnAccount()
    {
        using (var list = await _server.SendAsync(HttpMethod.Get, "/v1/auth/providers", null))
        {
            var text = await list.Content.ReadAsStringAsync();
            Assert.Contains(StandInIdentityProvider.AppleClientId, text, StringComparison.Ordinal);
            Assert.Contains(StandInIdentityProvider.FacebookAppId, text, StringComparison.Ordinal);
            Assert.Contains("/authorize", text, StringComparison.Ordinal);
            Assert.DoesNotContain(StandInIdentityProvider.AppleClientSecret, text, StringComparison.Ordinal);
            Assert.DoesNotContain(StandInIdentityProvider.FacebookAppSecret, text, StringComparison.Ordinal);
        }

        var first = await SignIn(ProviderSettings.AppleId, _idp.IdentityToken(_nonceHash));
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(["apple.com"], await ProvidersOf(first.Body));
        // A new token for the same provider user must lead back to the account the first one made.
        // Both sign-ins come before either refresh, otherwise the loop below could not show that
        // the first secret outlives the second sign-in.
        var second = await SignIn(ProviderSettings.AppleId, _idp.IdentityToken(_nonceHash));
        var uid = first.Body.GetProperty("uid").GetString();
        Assert.Equal(uid, second.Body.GetProperty("uid").GetString());
        // Each device keeps its own refresh secret: the second sign-in does not sign the first out.
        foreach (var reply in new[] { first.Body, second.Body })
        {
            using var refresh = await _server.SendAsync(HttpMethod.Post, "/v1/auth/refresh", null,
                JsonSerializer.Serialize(new { uid, refreshToken = reply.GetProperty("refreshToken").GetString() }));
            Assert.Equal(HttpStatusCode.OK, refresh.StatusCode);
        }

        // The Facebook credential is an access token sent with no nonce. Its account gets another
        // uid, so the Apple and Facebook sign-ins are not merged into one.
        var facebook = await SignIn(ProviderSettings.FacebookId, _idp.AccessToken(), rawNonce: null);
        Assert.Equal(HttpStatusCode.OK, facebook.Status);
        Assert.NotEqual(uid, facebook.Body.GetProperty("uid").GetString());
        Assert.Equal(["facebook.com"], await ProvidersOf(facebook.Body));

        // A deleted account takes its provider link with it: the next sign-in starts a new one.
        using (var delete = await _server.SendAsync(HttpMethod.Delete, "/v1/auth/me", first.Body.GetProperty("idToken").GetString()))
            Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);
        // The same Apple user once more: had the link outlived the account, this would lead back
        // to the old uid.
        var again = await SignIn(ProviderSettings.AppleId, _idp.IdentityToken(_nonceHash));
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.NotEqual(uid, again.Body.GetProperty("uid").GetString());
    }

    [Fact]
    public async Task CredentialsThatDoNotHoldUpAreRefusedWithTheirReason()
    {
        // Used in two rows. Under the published key id the token reaches the signature check and
        // fails there; under an unknown id no key is found to check it with.
        using var stranger = RSA.Create(2048);
        // The expired row is issued at now minus 20 minutes and expires at now minus 10. Issue
        // still comes before expiry, so only the age is wrong, by more than the server's clock
        // tolerance.
        var past = DateTime.UtcNow.AddMinutes(-10);
        // Each row: what is wrong, the credential, the status and a word of the reason.
        var cases = new (string What, string Provider, Func<string> Token, string? Nonce, HttpStatusCode Status, string Reason)[]
        {
            ("signed by someone else under the published key id", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash, signWith: stranger), RawNonce, HttpStatusCode.Unauthorized, "signature"),
            ("signed with a key the provider does not publish", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash, signWith: stranger, keyId: "unknown-key"), RawNonce, HttpStatusCode.Unauthorized, "does not publish"),
            ("issued by another issuer", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash, c => c["iss"] = "https://elsewhere.example"), RawNonce, HttpStatusCode.Unauthorized, "issued by someone else"),
            ("made for another app", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash, c => c["aud"] = "com.other.app"), RawNonce, HttpStatusCode.Unauthorized, "another app"),
            ("expired ten minutes ago", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash, c => { c["iat"] = EpochTime.GetIntDate(past.AddMinutes(-10)); c["exp"] = EpochTime.GetIntDate(past); }), RawNonce, HttpStatusCode.Unauthorized, "expired"),
            ("a nonce that is not the raw nonce's hash", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash), "another-raw-nonce", HttpStatusCode.Unauthorized, "nonce"),
            ("the raw nonce itself in the token", ProviderSettings.AppleId, () => _idp.IdentityToken(RawNonce), RawNonce, HttpStatusCode.Unauthorized, "nonce"),
            ("no nonce in the token", ProviderSettings.AppleId, () => _idp.IdentityToken(null), RawNonce, HttpStatusCode.Unauthorized, "nonce"),
            ("no raw nonce sent", ProviderSettings.AppleId, () => _idp.IdentityToken(_nonceHash), null, HttpStatusCode.Unauthorized, "raw nonce"),
            ("not a JWT", ProviderSettings.AppleId, () => "not-a-token", RawNonce, HttpStatusCode.Unauthorized, "not a JWT"),
            ("a Facebook token the check does not know", ProviderSettings.FacebookId, () => "EAAmadeup", null, HttpStatusCode.Unauthorized, "not valid"),
            ("a Facebook token of another app", ProviderSettings.FacebookId, () => _idp.AccessToken(appId: "999"), null, HttpStatusCode.Unauthorized, "another app"),
            ("a provider this server does not offer", "twitter.com", () => "x", null, HttpStatusCode.NotFound, "not set up"),
        };
        // The rows share one server, and the row's text goes into each message so a failure names
        // its case.
        foreach (var c in cases)
        {
            var (status, body) = await SignIn(c.Provider, c.Token(), c.Nonce);
            Assert.True(c.Status == status, $"{c.What}: {status}, expected {c.Status}");
            var reason = body.GetProperty("error").GetString()!;
            Assert.True(reason.Contains(c.Reason, StringComparison.Ordinal), $"{c.What}: \"{reason}\"");
        }
        // Nothing of it made an account, and no reason or log line repeats a token.
        await using var store = _server.Options.OpenStore();
        // No sign-in in this test succeeds, so a single stored identity would mean that a refused
        // credential had left a link behind.
        Assert.Empty(await store.ListAsync(OrbitPop.CloudServer.Storage.Collections.Identities));
        var logs = string.Join('\n', _server.Logs.Lines);
        foreach (var secret in _idp.HandedOut.Append(RawNonce)) Assert.DoesNotContain(secret, logs, StringComparison.Ordinal);
        Assert.DoesNotContain(StandInIdentityProvider.FacebookAppSecret, logs, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ATokenSignedWithANewlyPublishedKeyIsTakenAfterTheKeysAreFetchedAgain()
    {
        // This first sign-in makes the server fetch the keys once. After the rotation the token
        // names a key it does not hold, so it fetches again: 1 + 1 = 2.
        Assert.Equal(HttpStatusCode.OK, (await SignIn(ProviderSettings.AppleId, _idp.IdentityToken(_nonceHash))).Status);
        _idp.RotateKey();
        Assert.Equal(HttpStatusCode.OK, (await SignIn(ProviderSettings.AppleId, _idp.IdentityToken(_nonceHash))).Status);
        // Resolved from the running app's services, so the count read is that of the server under
        // test.
        var keys = (Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<ProviderSignIn>(_server.App.Services)).KeysOf(ProviderSettings.AppleId)!;
        Assert.Equal(2, keys.Fetches);
        // A known key is not fetched again.
        Assert.Equal(HttpStatusCode.OK, (await SignIn(ProviderSettings.AppleId, _idp.IdentityToken(_nonceHash))).Status);
        Assert.Equal(2, keys.Fetches);
    }

    [Fact]
    public async Task TheCodeExchangeNeedsTheVerifierTheCodeWasAskedWithAndALoopbackRedirect()
    {
        // The challenge is the unpadded base64url SHA-256 of the verifier, so the two constants
        // can only be changed together.
        const string verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
        const string challenge = "E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM"; // the standard's own example pair
        const string redirect = "http://127.0.0.1:50123/orbitpop/signin";

        async Task<string> Code()
        {
            // The code is read from the redirect's Location header. Following the redirect would
            // call the loopback port, where this test runs no listener.
            using var noRedirect = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            using var answer = await noRedirect.GetAsync(new Uri(_idp.BaseAddress,
                $"/authorize?response_type=code&client_id={StandInIdentityProvider.AppleClientId}&redirect_uri={Uri.EscapeDataString(redirect)}&state=s&code_challenge={challenge}&code_challenge_method=S256&nonce={_nonceHash}"));
            return System.Web.HttpUtility.ParseQueryString(answer.Headers.Location!.Query)["code"]!;
        }

        async Task<(HttpStatusCode, string)> Exchange(string code, string codeVerifier, string redirectUri)
        {
            using var response = await _server.SendAsync(HttpMethod.Post, "/v1/auth/provider/exchange", null,
                JsonSerializer.Serialize(new { providerId = ProviderSettings.AppleId, code, codeVerifier, redirectUri }));
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        // Each attempt asks for a fresh code, so a refusal cannot come from a code that was
        // already used.
        var (wrongStatus, wrongBody) = await Exchange(await Code(), "a-verifier-that-is-not-the-one-the-code-was-asked-with", redirect);
        Assert.Equal(HttpStatusCode.Unauthorized, wrongStatus);
        Assert.Contains("invalid_grant", wrongBody, StringComparison.Ordinal);
        // The verifier is right this time; only the redirect address differs from the one the code
        // was asked with, and it is not a loopback one.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Exchange(await Code(), verifier, "https://attacker.example/cb")).Item1);

        var (status, body) = await Exchange(await Code(), verifier, redirect);
        Assert.Equal(HttpStatusCode.OK, status);
        // The nonce hash given to /authorize comes back inside this token, which is why SignIn
        // accepts it with its default raw nonce.
        var identityToken = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
        var (signInStatus, _) = await SignIn(ProviderSettings.AppleId, identityToken);
        Assert.Equal(HttpStatusCode.OK, signInStatus);
    }

    [Fact]
    public async Task AServerWithNoProviderSetUpOffersNone()
    {
        // A second server, started without the provider's settings. The token sent to it is one
        // the other server would take, so the 404 comes from the missing setup and not from the
        // credential.
        await using var bare = await TestServer.StartAsync();
        using var list = await bare.SendAsync(HttpMethod.Get, "/v1/auth/providers", null);
        Assert.Equal(0, (await list.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("providers").GetArrayLength());
        using var signIn = await bare.SendAsync(HttpMethod.Post, "/v1/auth/provider", null,
            JsonSerializer.Serialize(new { providerId = ProviderSettings.AppleId, token = _idp.IdentityToken(_nonceHash), rawNonce = RawNonce }));
        Assert.Equal(HttpStatusCode.NotFound, signIn.StatusCode);
    }
}
