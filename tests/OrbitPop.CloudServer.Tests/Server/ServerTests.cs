/*
 * Speaks plain HTTP to a running server and checks its rules: who may reach which document, how
 * versions guard writes, how tokens live and end, and what is stored or logged. A test signs in
 * for a uid, an access token and a refresh token, then sends requests with them and checks the
 * status, headers or body. Where HTTP gives a player no way in, a test opens the server's store
 * directly to seed or count data. Many checks build on the state left by the ones before them, so
 * their order within a test matters.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using OrbitPop.CloudServer.Auth;

namespace OrbitPop.CloudServer.Tests.Server;

public sealed class ServerTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body. xUnit makes an instance
    /// for each test, so tests do not share a server.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public Task DisposeAsync() => _server.DisposeAsync().AsTask();

    /// <summary>
    /// The rows run in order on one document: it is missing, then created, then read, and at the
    /// end deleted and missing again. Moving a row can change the status it should expect.
    /// </summary>
    [Fact]
    public async Task PlayerReachesOnlyOwnDocumentAndReadsMaps()
    {
        var me = await _server.SignInAsync();
        var other = await _server.SignInAsync();
        Assert.NotEqual(me.Uid, other.Uid);
        (await _server.SendAsync(HttpMethod.Put, $"/v1/documents/players/{other.Uid}", other.Token, """{"stringValue":"theirs"}""",
            r => r.Headers.TryAddWithoutValidation("If-None-Match", "*"))).EnsureSuccessStatusCode();
        // Seeded through the store because players may only read maps; the rows below expect 403
        // for a PUT or DELETE there.
        await using (var store = _server.Options.OpenStore())
            await store.PutAsync("maps", "winter_12", """{"mapData":"x"}""", OrbitPop.CloudServer.Storage.WriteCondition.Any);

        // Each row: method, path, token, expected status.
        var cases = new (HttpMethod Method, string Path, string? Token, HttpStatusCode Status)[]
        {
            (HttpMethod.Get, $"/v1/documents/players/{me.Uid}", me.Token, HttpStatusCode.NotFound),
            (HttpMethod.Put, $"/v1/documents/players/{me.Uid}", me.Token, HttpStatusCode.OK),
            (HttpMethod.Get, $"/v1/documents/players/{me.Uid}", me.Token, HttpStatusCode.OK),
            (HttpMethod.Get, $"/v1/documents/players/{other.Uid}", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Put, $"/v1/documents/players/{other.Uid}", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Delete, $"/v1/documents/players/{other.Uid}", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Get, "/v1/documents/maps/winter_12", me.Token, HttpStatusCode.OK),
            (HttpMethod.Put, "/v1/documents/maps/winter_12", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Delete, "/v1/documents/maps/winter_12", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Get, $"/v1/documents/users/{me.Uid}", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Get, "/v1/documents/config/AlternativeLevels", me.Token, HttpStatusCode.Forbidden),
            (HttpMethod.Get, "/v1/documents/players/.hidden", me.Token, HttpStatusCode.BadRequest),
            (HttpMethod.Get, $"/v1/documents/players/{me.Uid}", null, HttpStatusCode.Unauthorized),
            (HttpMethod.Get, $"/v1/documents/players/{me.Uid}", "not-a-token", HttpStatusCode.Unauthorized),
            (HttpMethod.Get, $"/v1/documents/players/{me.Uid}", me.Token[..^2] + "xx", HttpStatusCode.Unauthorized),
            (HttpMethod.Delete, $"/v1/documents/players/{me.Uid}", me.Token, HttpStatusCode.NoContent),
            (HttpMethod.Delete, $"/v1/documents/players/{me.Uid}", me.Token, HttpStatusCode.NotFound),
        };
        foreach (var (method, path, token, status) in cases)
        {
            // The header goes on each request, but it matters for the PUT, where it means "create
            // only if absent". The GET rows still expect 200 for a document that exists. Only a
            // PUT carries a body.
            using var response = await _server.SendAsync(method, path, token, method == HttpMethod.Put ? """{"stringValue":"mine"}""" : null,
                r => r.Headers.TryAddWithoutValidation("If-None-Match", "*"));
            // The rows share this one assertion, so the message names the method and path. It says
            // only whether a token was sent, not its text.
            Assert.True(status == response.StatusCode, $"{method} {path} with {(token is null ? "no token" : "a token")}: {response.StatusCode}, expected {status}");
        }
        // The other player's copy is untouched by all of that.
        using var theirs = await _server.SendAsync(HttpMethod.Get, $"/v1/documents/players/{other.Uid}", other.Token);
        Assert.Equal("""{"stringValue":"theirs"}""", await theirs.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Follows one document through its versions. Created at 1 and updated to 2, it must then stay
    /// at 2 through each refused write, which the read near the end confirms.
    /// </summary>
    [Fact]
    public async Task WritesCarryVersionsAndStaleOnesAreRefused()
    {
        var me = await _server.SignInAsync();
        var path = $"/v1/documents/players/{me.Uid}";
        // A null header sends the write with no precondition at all. The value goes out as given,
        // without the client's own header checks.
        Task<HttpResponseMessage> Put(string json, string? header, string? value) =>
            _server.SendAsync(HttpMethod.Put, path, me.Token, json, r => { if (header is not null) r.Headers.TryAddWithoutValidation(header, value); });

        // A write that names no version is refused with 428 even though nothing is stored yet, so
        // a client cannot overwrite blindly.
        using (var blind = await Put("""{"stringValue":"a"}""", null, null)) Assert.Equal(HttpStatusCode.PreconditionRequired, blind.StatusCode);
        using (var created = await Put("""{"stringValue":"a"}""", "If-None-Match", "*"))
        {
            Assert.Equal(HttpStatusCode.OK, created.StatusCode);
            Assert.Equal("\"1\"", created.Headers.ETag!.Tag);
        }
        using (var second = await Put("""{"stringValue":"b"}""", "If-Match", "\"1\"")) Assert.Equal("\"2\"", second.Headers.ETag!.Tag);
        // The writer still believes in version 1 while the store is at 2, so the answer is 412 and
        // its ETag carries the current version.
        using (var late = await Put("""{"stringValue":"old"}""", "If-Match", "\"1\""))
        {
            Assert.Equal(HttpStatusCode.PreconditionFailed, late.StatusCode);
            Assert.Equal("\"2\"", late.Headers.ETag!.Tag); // what to read again
        }
        // A tag that is not a version number is a malformed request, 400, and not a failed
        // precondition, 412.
        using (var junkTag = await Put("""{"stringValue":"c"}""", "If-Match", "\"abc\"")) Assert.Equal(HttpStatusCode.BadRequest, junkTag.StatusCode);

        // Only the save text may be stored, as a whole document.
        foreach (var body in new[] { """{"stringValue":"c","extra":1}""", """{"stringValue":5}""", "[]", "{", """{"other":"x"}""" })
        {
            // The tag is the current one, so the refusal can only come from the body.
            using var bad = await Put(body, "If-Match", "\"2\"");
            Assert.True(bad.StatusCode == HttpStatusCode.BadRequest, body);
        }
        // 2 << 20 is 2,097,152 characters of text, which must be answered with 413. The tag is
        // current here too, so the size is the only reason.
        using (var huge = await Put($$"""{"stringValue":"{{new string('x', 2 << 20)}}"}""", "If-Match", "\"2\""))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);

        using var read = await _server.SendAsync(HttpMethod.Get, path, me.Token);
        Assert.Equal(("\"2\"", """{"stringValue":"b"}"""), (read.Headers.ETag!.Tag, await read.Content.ReadAsStringAsync()));
        // Deletes honour If-Match as well: version 1 is stale, so this gets 412. Unlike a PUT, a
        // DELETE may leave the version out, as the access test does.
        using (var staleDelete = await _server.SendAsync(HttpMethod.Delete, path, me.Token, tweak: r => r.Headers.TryAddWithoutValidation("If-Match", "\"1\"")))
            Assert.Equal(HttpStatusCode.PreconditionFailed, staleDelete.StatusCode);
    }

    /// <summary>
    /// Covers a token's life from sign-in to the account's deletion. The deletion comes last
    /// because the earlier checks need the account to exist.
    /// </summary>
    [Fact]
    public async Task AccountsRefreshExpireAndEndWithDeletion()
    {
        var me = await _server.SignInAsync();
        using (var who = await _server.SendAsync(HttpMethod.Get, "/v1/auth/me", me.Token))
            Assert.Equal(me.Uid, (await who.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("uid").GetString());

        // Refreshing needs the uid and refresh token but no access token, so it still works after
        // the access token has expired. The new token is tried at once to show that it is
        // accepted.
        using (var refreshed = await _server.Client.PostAsJsonAsync("/v1/auth/refresh", new { uid = me.Uid, refreshToken = me.RefreshToken }))
        {
            Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
            var token = (await refreshed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("idToken").GetString();
            using var again = await _server.SendAsync(HttpMethod.Get, "/v1/auth/me", token);
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        }
        // The uid is right and only the refresh token is wrong, so knowing a uid is not enough to
        // get in.
        using (var wrong = await _server.Client.PostAsJsonAsync("/v1/auth/refresh", new { uid = me.Uid, refreshToken = "guess" }))
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);

        // A token the server signed two hours ago has expired.
        var key = TokenService.LoadOrCreateKey(null, _server.Options.ResolvedKeyFile);
        // Signed with the key from the server's own file, so the signature is good and only the
        // age can fail: issued two hours ago for one hour, it ended an hour ago.
        var past = new TokenService(key, TimeSpan.FromHours(1), new FixedClock(DateTimeOffset.UtcNow.AddHours(-2))).Issue(me.Uid);
        using (var expired = await _server.SendAsync(HttpMethod.Get, "/v1/auth/me", past)) Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        // And one signed with another key is nobody's.
        var forged = new TokenService(new byte[32], TimeSpan.FromHours(1)).Issue(me.Uid);
        // The uid exists and the lifetime is still running, which leaves the signature as the only
        // reason for the 401.
        using (var foreign = await _server.SendAsync(HttpMethod.Get, "/v1/auth/me", forged)) Assert.Equal(HttpStatusCode.Unauthorized, foreign.StatusCode);

        using (var deleted = await _server.SendAsync(HttpMethod.Delete, "/v1/auth/me", me.Token)) Assert.Equal(HttpStatusCode.NoContent, deleted.StatusCode);
        // This token has neither expired nor changed, yet it must fail, so validation has to
        // depend on the account still existing as well as on the signature.
        using (var after = await _server.SendAsync(HttpMethod.Get, $"/v1/documents/players/{me.Uid}", me.Token)) Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);
        using (var noRefresh = await _server.Client.PostAsJsonAsync("/v1/auth/refresh", new { uid = me.Uid, refreshToken = me.RefreshToken }))
            Assert.Equal(HttpStatusCode.Unauthorized, noRefresh.StatusCode);
    }

    [Fact]
    public async Task SigningKeyFileIsPrivateAndSurvivesRestart()
    {
        var me = await _server.SignInAsync();
        var keyFile = _server.Options.ResolvedKeyFile;
        // Only the owner may read or write the key file. Windows is skipped because
        // File.GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // Only the database path is carried over. The old token passes on the second server only
        // if that path leads it to the same signing key and the same account.
        var options = new ServerOptions { DbPath = _server.Options.DbPath };
        // Stopped first, so the two servers do not serve from the same database at once.
        await _server.App.StopAsync();
        await using var restarted = await TestServer.StartAsync(options);
        using var who = await restarted.SendAsync(HttpMethod.Get, "/v1/auth/me", me.Token);
        Assert.Equal(HttpStatusCode.OK, who.StatusCode);
    }

    [Fact]
    public async Task ConfigAndAnalytics()
    {
        var me = await _server.SignInAsync();
        using (var config = await _server.SendAsync(HttpMethod.Get, "/v1/config", me.Token))
        {
            var values = await config.Content.ReadFromJsonAsync<Dictionary<string, string>>();
            // The test writes no configuration, so these are the values a player gets before an
            // operator sets any. Each one is a string, the numbers included.
            Assert.Equal(new Dictionary<string, string> { ["AlternativeLevels"] = "{}", ["DynamicZoomStartMagnitude"] = "0", ["InterstitialAdFrequency"] = "5" }, values);
        }
        using (var noToken = await _server.SendAsync(HttpMethod.Get, "/v1/config", null)) Assert.Equal(HttpStatusCode.Unauthorized, noToken.StatusCode);

        // The second event has no params, which is allowed; an event without a name is refused
        // further down.
        var batch = """{"events":[{"name":"BubbleShot","params":{"BubbleColor":"Red"}},{"name":"Swap"}]}""";
        using (var sent = await _server.SendAsync(HttpMethod.Post, "/v1/analytics", me.Token, batch)) Assert.Equal(HttpStatusCode.Accepted, sent.StatusCode);
        // Each of the 101 events is well formed by itself, so the batch is refused for its size
        // alone.
        var tooMany = JsonSerializer.Serialize(new { events = Enumerable.Repeat(new { name = "x" }, 101) });
        foreach (var bad in new[] { tooMany, """{"events":[{"params":{}}]}""", """{"events":{}}""", "nope" })
        {
            using var refused = await _server.SendAsync(HttpMethod.Post, "/v1/analytics", me.Token, bad);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
        await using var store = _server.Options.OpenStore();
        // Only the two events of the accepted batch are counted, so a refused batch stores
        // nothing, not even its well-formed events. They are also in the store by the time the 202
        // has been answered.
        Assert.Equal(2, await store.CountEventsAsync());
    }

    /// <summary>
    /// Sends secrets by each route they normally take, in a body, in a header and in a refresh
    /// request, and then searches the captured log lines for them.
    /// </summary>
    [Fact]
    public async Task NoTokenOrSaveTextReachesTheLog()
    {
        var me = await _server.SignInAsync();
        const string saveText = "eyAdNXoDROIkrXB3JTU2NYQCYT";
        await _server.SendAsync(HttpMethod.Put, $"/v1/documents/players/{me.Uid}", me.Token, $$"""{"stringValue":"{{saveText}}"}""",
            r => r.Headers.TryAddWithoutValidation("If-None-Match", "*"));
        await _server.SendAsync(HttpMethod.Get, $"/v1/documents/players/{me.Uid}", me.Token);
        await _server.SendAsync(HttpMethod.Get, "/v1/auth/me", me.Token[..^3] + "abc"); // a failed validation is logged by the framework
        await _server.Client.PostAsJsonAsync("/v1/auth/refresh", new { uid = me.Uid, refreshToken = me.RefreshToken });

        var lines = _server.Logs.Lines;
        // Without this the test would pass on an empty log, where the search below finds nothing
        // whatever the server does.
        Assert.NotEmpty(lines);
        // A token has three parts split by dots, and the last is the signature. Searching for that
        // part alone finds the token even when it is logged inside a longer line.
        var signature = me.Token.Split('.')[2];
        Assert.DoesNotContain(lines, l => l.Contains(signature, StringComparison.Ordinal)
            || l.Contains(me.RefreshToken, StringComparison.Ordinal) || l.Contains(saveText, StringComparison.Ordinal));
    }

    /// <summary>
    /// Overrides only the current time, which lets a TokenService issue a token as of a past moment
    /// without waiting for one to expire.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
