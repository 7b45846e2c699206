/*
 * Tests sign-in through the system browser without opening one. CapturingBrowser hands over the
 * authorisation URL, and the test then plays the provider or the relay by calling the loopback
 * listener named in that URL. AuthorizeAsync therefore runs unawaited while the test reads the
 * URL, sends the answer and only then awaits the result. The other tests check the pieces alone:
 * building the URL, judging an answer, and the process start for the real browser.
 */
using System.Net;
using System.Web;
using OrbitPop.Game.Online.SignIn;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>The browser round trip on its own: the authorisation request, the loopback listener and its one answer.</summary>
public sealed class DesktopOAuthFlowTests
{
    /// <summary>
    /// Shared by the tests; those that need a variant use "with", which makes a copy and leaves
    /// this one unchanged. The prompt=login in its address is there to show that a provider's own
    /// query survives.
    /// </summary>
    private static readonly AuthorizationRequest _request = new(new Uri("https://provider.example/auth?prompt=login"), "client-1", "name email", "hashed-nonce");

    /// <summary>A browser that hands the authorisation URL to the test, which then plays the provider.</summary>
    private sealed class CapturingBrowser : IBrowserLauncher
    {
        /// <summary>
        /// Continuations run asynchronously so that Open returns to the flow at once, and the
        /// waiting test does not carry on inside the flow's own call.
        /// </summary>
        public TaskCompletionSource<Uri> Url { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool IsSupported => true;
        public void Open(Uri url) => Url.TrySetResult(url);
    }

    [Fact]
    public void TheRequestCarriesTheS256ChallengeOfTheVerifierAndKeepsTheProvidersOwnQuery()
    {
        // The standard's own example pair.
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", Pkce.Challenge("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));
        var verifier = Pkce.CreateVerifier();
        // 43 characters is the shortest verifier that the PKCE standard allows.
        Assert.Equal(43, verifier.Length);
        Assert.Matches("^[A-Za-z0-9_-]+$", verifier);

        // The ampersand in "st&te" shows that values are escaped: unescaped, it would split the
        // query and the state would come back as "st".
        var url = DesktopOAuthFlow.AuthorizeUrl(_request with { Extra = new Dictionary<string, string> { ["response_mode"] = "form_post" } },
            "http://127.0.0.1:5000/orbitpop/signin", "st&te", Pkce.Challenge(verifier));
        var q = HttpUtility.ParseQueryString(url.Query);
        Assert.Equal(("login", "code", "client-1", "S256", "st&te", "name email", "hashed-nonce", "form_post"),
            (q["prompt"], q["response_type"], q["client_id"], q["code_challenge_method"], q["state"], q["scope"], q["nonce"], q["response_mode"]));
        Assert.Equal(Pkce.Challenge(verifier), q["code_challenge"]);
        Assert.Equal("http://127.0.0.1:5000/orbitpop/signin", q["redirect_uri"]);
    }

    [Fact]
    public async Task TheListenerTakesOneFormPostAnswerAfterTurningOtherPathsAway()
    {
        var browser = new CapturingBrowser();
        var flow = new DesktopOAuthFlow(browser, TimeSpan.FromSeconds(20));
        // Not awaited here: the flow ends only when an answer arrives, and the test itself sends
        // that answer below.
        var running = flow.AuthorizeAsync(_request, CancellationToken.None);
        var url = await browser.Url.Task;
        var q = HttpUtility.ParseQueryString(url.Query);
        var redirect = new Uri(q["redirect_uri"]!);
        Assert.Equal("127.0.0.1", redirect.Host);
        Assert.Equal(DesktopOAuthFlow.CallbackPath, redirect.AbsolutePath);

        using var http = new HttpClient();
        // Browsers ask for an icon on their own. Such a request gets a 404 and must not use up the
        // one answer, so the flow is still running afterwards.
        using (var icon = await http.GetAsync(new Uri(redirect, "/favicon.ico"))) Assert.Equal(HttpStatusCode.NotFound, icon.StatusCode);
        Assert.False(running.IsCompleted);
        // The plus sign and slash in the code check the decoding: they travel as %2B and %2F and
        // must come back as they were, with the plus not turned into a space.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["state"] = q["state"]!, ["code"] = "the+code/1", ["user"] = "{}" });
        using var answer = await http.PostAsync(redirect, form);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("close this tab", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        var result = await running;
        Assert.Equal(AuthorizationStatus.Ok, result.Status);
        Assert.Equal("the+code/1", result.Code);
        Assert.Equal(redirect.ToString(), result.RedirectUri);
        // The verifier handed back must belong to the challenge sent in the URL, or the provider
        // would refuse to exchange the code.
        Assert.Equal(q["code_challenge"], Pkce.Challenge(result.CodeVerifier!));
        // Exactly one answer: the listener is gone.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(redirect));
    }

    [Fact]
    public async Task ThroughARelayTheRedirectIsTheRelayAndTheStateNamesTheListenersPort()
    {
        var browser = new CapturingBrowser();
        var relay = new Uri("https://cloud.example/v1/auth/relay");
        var running = new DesktopOAuthFlow(browser, TimeSpan.FromSeconds(20)).AuthorizeAsync(_request with { RelayRedirectUri = relay }, CancellationToken.None);
        var q = HttpUtility.ParseQueryString((await browser.Url.Task).Query);
        Assert.Equal(relay.OriginalString, q["redirect_uri"]);
        var state = q["state"]!;
        // The state is the listener's port, a dot and 32 random-looking characters. The port has
        // to travel in it because the redirect address names only the relay.
        Assert.Matches(@"^[1-9][0-9]{3,4}\.[A-Za-z0-9_-]{32}$", state);

        // What the relay sends on: a GET to the port the state names.
        using var http = new HttpClient();
        using var answer = await http.GetAsync($"http://127.0.0.1:{state[..state.IndexOf('.')]}{DesktopOAuthFlow.CallbackPath}?code=c1&state={Uri.EscapeDataString(state)}");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var result = await running;
        // The result gives the relay's address and not the loopback one, because OAuth wants the
        // code exchanged with the same redirect URI as in the request.
        Assert.Equal((AuthorizationStatus.Ok, "c1", relay.OriginalString), (result.Status, result.Code, result.RedirectUri));
    }

    /// <summary>
    /// Nobody answers in either case. Each case has only one short limit, 200 milliseconds, so the
    /// status shows whether the timeout or the cancellation ended the wait.
    /// </summary>
    [Fact]
    public async Task AWaitEndsAtTheTimeoutOrWhenCancelled()
    {
        var timedOut = await new DesktopOAuthFlow(new CapturingBrowser(), TimeSpan.FromMilliseconds(200)).AuthorizeAsync(_request, CancellationToken.None);
        Assert.Equal(AuthorizationStatus.TimedOut, timedOut.Status);

        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        var cancelled = await new DesktopOAuthFlow(new CapturingBrowser(), TimeSpan.FromMinutes(1)).AuthorizeAsync(_request, cancel.Token);
        Assert.Equal(AuthorizationStatus.Cancelled, cancelled.Status);
    }

    /// <summary>
    /// A missing or different state fails at once. With the right state an error is read next: the
    /// two codes for a user backing out give Cancelled, another gives Denied. An answer with
    /// neither error nor code is Failed.
    /// </summary>
    [Theory]
    [InlineData("state=s&code=c", AuthorizationStatus.Ok)]
    [InlineData("state=other&code=c", AuthorizationStatus.Failed)]
    [InlineData("code=c", AuthorizationStatus.Failed)]
    [InlineData("state=s", AuthorizationStatus.Failed)]
    [InlineData("state=s&error=access_denied", AuthorizationStatus.Cancelled)]
    [InlineData("state=s&error=user_cancelled_authorize", AuthorizationStatus.Cancelled)]
    [InlineData("state=s&error=server_error", AuthorizationStatus.Denied)]
    // A forged answer is refused before its error or code is believed.
    [InlineData("state=x&error=access_denied", AuthorizationStatus.Failed)]
    public void AnAnswerIsJudgedByItsStateFirst(string query, AuthorizationStatus expected)
    {
        var fields = new Dictionary<string, string>();
        LoopbackRequest.ParseForm(query, fields);
        Assert.Equal(expected, DesktopOAuthFlow.Judge(fields, "s").Status);
    }

    [Fact]
    public void TheSystemBrowserGetsTheAddressAsOneArgumentNeverAsACommandLine()
    {
        // Holds a quote, a space and a semicolon, which a shell would act on; they must reach the
        // browser as part of one address.
        var url = new Uri("https://provider.example/auth?a=1&b=\"x y\";rm -rf ~");
        var start = SystemBrowserLauncher.StartInfo(url);
        if (OperatingSystem.IsWindows())
        {
            // On Windows the address itself is the thing to open, so it goes in FileName and the
            // system picks the browser.
            Assert.True(start.UseShellExecute);
            Assert.Equal(url.AbsoluteUri, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // Each ArgumentList entry reaches the program as one argument, with no splitting at spaces
        // or quotes. Arguments must stay empty, since the two cannot be used together.
        Assert.Equal([url.AbsoluteUri], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        // A file address is refused with an exception and not handed to the system to open.
        Assert.Throws<ArgumentException>(() => new SystemBrowserLauncher().Open(new Uri("file:///etc/passwd")));
    }
}
