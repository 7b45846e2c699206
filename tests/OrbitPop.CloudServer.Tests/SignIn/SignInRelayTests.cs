using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using OrbitPop.CloudServer.SignIn;
using OrbitPop.Game.Online.SignIn;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>The server's sign-in relay on its own: what it passes on to the game's loopback listener, and what it refuses.</summary>
public sealed class SignInRelayTests : IAsyncLifetime
{
    /// <summary>
    /// Ends a valid state and, written twice, is the PKCE verifier: 27 characters doubled make 54,
    /// inside the 43 to 128 that PKCE allows.
    /// </summary>
    private const string Random = "Qx7_-0123456789abcdefABCDEF";
    private const string Code = "code-relayed-0123456789";

    private StandInIdentityProvider _idp = null!;
    private TestServer _server = null!;
    /// <summary>
    /// Empty until the settings callback in InitializeAsync fills it with the relay's absolute
    /// address.
    /// </summary>
    private string _relay = "";
    /// <summary>
    /// Redirects are not followed, so a test can read the status and Location itself; following one
    /// would call a loopback port where no game listens.
    /// </summary>
    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false });

    public async Task InitializeAsync()
    {
        // The provider has to be up first: ServerSettings builds its URLs from the provider's
        // address, which is known only once it listens.
        _idp = await StandInIdentityProvider.StartAsync();
        // Apple through the relay, Facebook straight to the game.
        _server = await TestServer.StartOnFreePortAsync(address =>
        {
            // The relay setting contains the server's own address, so it can only be made here,
            // where the chosen port is handed over before the settings are returned.
            _relay = new Uri(address, SignInRelay.Path).ToString();
            return _idp.ServerSettings(facebook: false, relay: _relay).Concat(_idp.ServerSettings(apple: false));
        });
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The server goes before the provider its settings point to.
        await _server.DisposeAsync();
        await _idp.DisposeAsync();
    }

    /// <summary>
    /// The fields arrive already percent-encoded and are sent as they stand, so a row controls each
    /// escape and can repeat a name.
    /// </summary>
    private async Task<HttpResponseMessage> Answer(string method, string fields)
    {
        if (method == "GET") return await _http.GetAsync(_relay + "?" + fields);
        using var body = new StringContent(fields, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
        return await _http.PostAsync(_relay, body);
    }

    /// <summary>
    /// Each row gives the method, the raw fields and the expected Location, where null means
    /// refused. Ports 1024 and 65535 pass while 1023 and 65536 do not. The target is rebuilt in the
    /// order code, state, error, whatever order came in: the third row sends error first and
    /// expects it last. Extra fields such as user, id_token or host are dropped.
    /// </summary>
    [Theory]
    // By query or form post: code and state (and error) go on to the port the state names, nothing else does.
    [InlineData("GET", $"code={Code}&state=4711.{Random}", $"http://127.0.0.1:4711/orbitpop/signin?code={Code}&state=4711.{Random}")]
    [InlineData("POST", $"state=65535.{Random}&code={Code}&user=%7B%22email%22%3A%22a%40b.c%22%7D&id_token=eyJ", $"http://127.0.0.1:65535/orbitpop/signin?code={Code}&state=65535.{Random}")]
    [InlineData("POST", $"error=user_cancelled_authorize&state=1024.{Random}", $"http://127.0.0.1:1024/orbitpop/signin?state=1024.{Random}&error=user_cancelled_authorize")]
    [InlineData("GET", $"code=a%2Fb%26c%3D%0D%0AX&state=8080.{Random}&redirect_uri=https%3A%2F%2Fevil.example%2F&host=evil.example", $"http://127.0.0.1:8080/orbitpop/signin?code=a%2Fb%26c%3D%0D%0AX&state=8080.{Random}")]
    // No port, or one out of range.
    [InlineData("GET", $"code={Code}&state={Random}", null)]
    [InlineData("GET", $"code={Code}", null)]
    [InlineData("GET", $"code={Code}&state=80.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=1023.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=65536.{Random}", null)]
    [InlineData("POST", $"code={Code}&state=99999.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=0.{Random}", null)]
    // Not plain digits: letters, signs, a leading zero, other scripts' digits.
    [InlineData("GET", $"code={Code}&state=80a0.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=%2B8080.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=-8080.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=08080.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=%EF%BC%98%EF%BC%90%EF%BC%98%EF%BC%90.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=%D9%A8%D9%A0%D9%A8%D9%A0.{Random}", null)]
    // A host or a path smuggled in.
    [InlineData("GET", $"code={Code}&state=8080%40evil.example.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=evil.example%3A8080.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=8080%2F..%2Fx.{Random}", null)]
    [InlineData("GET", $"code={Code}&state=8080.{Random}%2F..%2F..%2Fevil", null)]
    [InlineData("GET", $"code={Code}&state=8080.{Random}%40evil.example", null)]
    [InlineData("GET", $"code={Code}&state=8080.{Random}%3Fnext%3Dhttps%3A%2F%2Fevil.example", null)]
    [InlineData("GET", $"code={Code}&state=8080.{Random}%23x", null)]
    [InlineData("GET", $"code={Code}&state=8080.{Random}%0A", null)]
    [InlineData("GET", $"code={Code}&state=8080.{Random}%0D%0ALocation%3A%20https%3A%2F%2Fevil.example", null)]
    [InlineData("GET", $"code={Code}&state=8080.short", null)]
    // Two states (which one would the game see?), or nothing to pass on.
    [InlineData("GET", $"code={Code}&state=8080.{Random}&state=9090.{Random}", null)]
    [InlineData("POST", $"code={Code}&code=other&state=8080.{Random}", null)]
    [InlineData("GET", $"state=8080.{Random}", null)]
    public async Task TheRelayPassesTheAnswerOnlyToTheGamesLoopbackListener(string method, string fields, string? expected)
    {
        using var response = await Answer(method, fields);
        if (expected is null)
        {
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            // A refusal must carry no Location at all, so the browser has nowhere to go on to.
            Assert.Null(response.Headers.Location);
            // The page holds the message HTML-encoded, so the expected text is encoded the same
            // way before the search.
            Assert.Contains(WebUtility.HtmlEncode(SignInRelay.RefusedPage), await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            return;
        }
        // 303 makes the browser follow with a GET even after a form post, so the values reach the
        // game in the query.
        Assert.Equal(HttpStatusCode.SeeOther, response.StatusCode);
        var target = response.Headers.Location!;
        // AbsoluteUri keeps the escapes, so %2F, %26 and %0D%0A in a code must come through still
        // encoded and cannot split the query or the header.
        Assert.Equal(expected, target.AbsoluteUri);
        // Checks the parsed parts as well, and ties the path written out in the rows to the
        // constant the game uses.
        Assert.Equal(("http", "127.0.0.1", DesktopOAuthFlow.CallbackPath), (target.Scheme, target.Host, target.AbsolutePath));
        // The Location holds the code, so neither a cache nor a Referer header may keep or repeat
        // it.
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        Assert.Equal("no-referrer", response.Headers.GetValues("Referrer-Policy").Single());
    }

    /// <summary>
    /// Sends one accepted answer and three kinds of refused one, then searches the whole log, so
    /// both outcomes are covered by the same check.
    /// </summary>
    [Fact]
    public async Task TheRelayLogsNoCodeOrStateAndRefusesWhatIsNotAForm()
    {
        using (var passed = await Answer("GET", $"code={Code}&state=4711.{Random}")) Assert.Equal(HttpStatusCode.SeeOther, passed.StatusCode);
        using (var refused = await Answer("GET", $"code={Code}&state=80.{Random}")) Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // The values are good ones, so only the JSON content type can be the cause of the refusal.
        using (var json = await _http.PostAsync(_relay, JsonContent.Create(new { code = Code, state = $"4711.{Random}" })))
            Assert.Equal(HttpStatusCode.BadRequest, json.StatusCode);
        // One character over the limit with a valid state, so the length alone decides.
        using (var tooLong = await Answer("POST", $"code={new string('c', SignInRelay.MaxFieldLength + 1)}&state=4711.{Random}"))
            Assert.Equal(HttpStatusCode.BadRequest, tooLong.StatusCode);

        var logs = string.Join('\n', _server.Logs.Lines);
        // Shows that the relay's log lines are really captured; without it the two checks below
        // would also pass on an empty log.
        Assert.Contains("relay refused", logs, StringComparison.Ordinal);
        Assert.DoesNotContain(Code, logs, StringComparison.Ordinal);
        Assert.DoesNotContain(Random, logs, StringComparison.Ordinal);
    }

    /// <summary>
    /// The provider list tells the game which redirect to use, and the exchange holds it to that:
    /// Apple's must equal the relay address, Facebook's must be on loopback.
    /// </summary>
    [Fact]
    public async Task TheGameIsToldTheRelayAndTheCodeExchangeTakesOnlyTheRedirectTheProviderWasGiven()
    {
        using (var list = await _server.SendAsync(HttpMethod.Get, "/v1/auth/providers", null))
        {
            var providers = (await list.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("providers").EnumerateArray()
                .ToDictionary(p => p.GetProperty("providerId").GetString()!);
            Assert.Equal(_relay, providers[ProviderSettings.AppleId].GetProperty("relayRedirectUri").GetString());
            // The property must be absent for a provider without a relay; a null value would still
            // be found and fail here.
            Assert.False(providers[ProviderSettings.FacebookId].TryGetProperty("relayRedirectUri", out _));
        }

        // Joins status and error into one string, such as "401 the provider refused...", so each
        // assertion checks both and shows which check stopped the request.
        async Task<string> Exchange(string providerId, string redirectUri)
        {
            using var response = await _server.SendAsync(HttpMethod.Post, "/v1/auth/provider/exchange", null,
                JsonSerializer.Serialize(new { providerId, code = Code, codeVerifier = Random + Random, redirectUri }));
            return $"{(int)response.StatusCode} {(await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString()}";
        }
        // Refused before the provider is asked; an unknown code then fails at the provider, past the redirect check.
        Assert.Equal("401 the redirect must be this server's sign-in relay", await Exchange(ProviderSettings.AppleId, "http://127.0.0.1:4711/orbitpop/signin"));
        // An added query is enough to be refused: the redirect has to match the relay address as a
        // whole, not just start with it.
        Assert.Equal("401 the redirect must be this server's sign-in relay", await Exchange(ProviderSettings.AppleId, _relay + "?next=x"));
        Assert.Equal("401 the provider refused the authorization code (invalid_grant)", await Exchange(ProviderSettings.AppleId, _relay));
        // Without a relay set for Facebook, an https relay address is refused even though it is
        // well formed.
        Assert.Equal("401 the redirect must be an http address on 127.0.0.1", await Exchange(ProviderSettings.FacebookId, "https://cloud.example/v1/auth/relay"));
        Assert.Equal("401 the provider refused the authorization code (invalid_grant)", await Exchange(ProviderSettings.FacebookId, "http://127.0.0.1:4711/orbitpop/signin"));
    }

    [Fact]
    public async Task WithNoProviderOnTheRelayThereIsNoRelay()
    {
        await using var server = await TestServer.StartAsync(settings: _idp.ServerSettings());
        // The same answer gets a 303 where the relay is on, so the 404 can only come from the
        // relay not being there.
        using var response = await server.Client.GetAsync($"{SignInRelay.Path}?code={Code}&state=4711.{Random}");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Null(response.Headers.Location);
    }

    /// <summary>
    /// Runs each address through the server's settings and the game's parser, so a rule changed on
    /// one side only fails here. Plain http is taken on loopback only, and a query, fragment, user
    /// name or relative path is refused.
    /// </summary>
    [Theory]
    [InlineData("https://cloud.example/v1/auth/relay", true)]
    [InlineData("https://cloud.example/orbitpop/v1/auth/relay", true)]
    [InlineData("http://127.0.0.1:5080/v1/auth/relay", true)]
    [InlineData("http://cloud.example/v1/auth/relay", false)]
    [InlineData("https://cloud.example/v1/auth/relay?x=1", false)]
    [InlineData("https://cloud.example/v1/auth/relay#x", false)]
    [InlineData("https://user@cloud.example/v1/auth/relay", false)]
    [InlineData("/v1/auth/relay", false)]
    [InlineData("ftp://cloud.example/v1/auth/relay", false)]
    public void TheServerAndTheGameTakeTheSameRelayAddresses(string relay, bool taken)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["SignIn:Apple:ClientId"] = StandInIdentityProvider.AppleClientId,
            ["SignIn:Apple:RelayRedirectUri"] = relay,
        }).Build();
        // OriginalString shows the address is kept exactly as configured, which matters because
        // the exchange compares redirects. A bad address throws while the settings are read
        // instead of being ignored.
        if (taken) Assert.Equal(relay, Assert.Single(ProviderSettings.FromConfiguration(configuration)).RelayRedirectUri!.OriginalString);
        else Assert.Throws<InvalidOperationException>(() => ProviderSettings.FromConfiguration(configuration));
        Assert.Equal(taken, DesktopOAuthFlow.ParseRelay(relay, out var parsed));
        // On refusal the parser must also leave its out value null.
        Assert.Equal(taken ? relay : null, parsed?.OriginalString);
    }
}
