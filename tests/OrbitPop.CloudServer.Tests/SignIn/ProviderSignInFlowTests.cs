using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using OrbitPop.CloudServer.Api;
using OrbitPop.CloudServer.Tests.Client;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online;
using OrbitPop.Game.Online.SignIn;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>
/// Apple and Facebook sign-in as the player does it: the sign-in pop-up's button, the browser
/// (following the stand-in provider's redirect to the game's loopback address), the code
/// exchange and the credential check on the real server, then the cloud copy or the progress choice.
/// </summary>
public class ProviderSignInFlowTests : DeviceRunTests
{
    private StandInIdentityProvider _idp = null!;
    private readonly FollowingBrowser _browser = new();
    private readonly ConcurrentQueue<string> _sent = new();
    private Transform _canvas = null!;

    /// <summary>The providers answer the server's relay, which passes the answer on to the game.</summary>
    protected virtual bool Relayed => false;

    protected override async Task<TestServer> StartServerAsync()
    {
        _idp = await StandInIdentityProvider.StartAsync();
        if (!Relayed) return await TestServer.StartAsync(settings: _idp.ServerSettings());
        var relay = "";
        var server = await TestServer.StartOnFreePortAsync(address =>
        {
            relay = new Uri(address, "/v1/auth/relay").ToString();
            return _idp.ServerSettings(relay: relay);
        });
        // Like Apple, the provider sends its answers nowhere else.
        _idp.RegisteredRedirect = relay;
        return server;
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        await _idp.DisposeAsync();
    }

    /// <summary>A run that is up: the anonymous account signed in, the providers known, the map's account controls built.</summary>
    private void Start(bool mapFirst = false)
    {
        NewRun(online: false);
        CloudServices.Use(new HttpCloudBackend(Server.BaseAddress, CloudServices.Dispatcher,
            Path.Combine(Device.Path, HttpCloudBackend.SessionFileName), new Recorder(_sent)));
        SignInProviders.Browser = _browser;
        Host!.RegisterScene(SceneNames.Start, _ => CloudCallbackPump.Ensure());
        Host.Build(() =>
        {
            new GameObject("Save And Load").AddComponent<SaveAndLoadInitializer>();
            CloudSetup.EnsureCloudObjects();
            if (mapFirst) _canvas = BuildAccountControls();
        });
        // Built before the server's answer: no provider yet.
        if (mapFirst) Assert.Null(PanelParts.Find(_canvas, AccountMapWiring.AppleButtonName));
        RunUntil(() => CloudServices.Backend.CurrentUser is not null && SignInProviders.Configured.Count == 2, "the start-up sign-in and the provider list");
        // Usually the map opens after the title, with the providers known.
        if (!mapFirst) Host.Build(() => _canvas = BuildAccountControls());
        Host.Step();
    }

    private T Find<T>(string name) where T : class => PanelParts.Find<T>(_canvas, name) ?? throw new InvalidOperationException("no " + name);

    private bool Waiting => LoadingSpinnerManager.Instance!.Spinner!.activeSelf;

    private static string ButtonOf(Provider provider) => provider == Provider.Apple ? AccountMapWiring.AppleButtonName : AccountMapWiring.FacebookButtonName;

    /// <summary>Signed out, the account button opens the sign-in pop-up, and the provider's button is pressed.</summary>
    private Popup PressSignIn(Provider provider)
    {
        CloudServices.Backend.SignOut();
        RunUntil(() => CloudServices.Backend.CurrentUser is null, "the sign-out");
        Find<Button>(AccountMapWiring.AccountButtonName).onClick.Invoke();
        var login = Find<Popup>(AccountMapWiring.LoginPanelName);
        Assert.True(login.IsOpen);
        Find<Button>(ButtonOf(provider)).onClick.Invoke();
        // The overlay covers the pop-up while the browser round trip runs.
        Assert.True(Waiting);
        return login;
    }

    [Theory]
    [InlineData(Provider.Apple)]
    [InlineData(Provider.Facebook)]
    public async Task ASignInGoesThroughTheBrowserToTheServerAndTheDeviceRecordBecomesTheCloudCopy(Provider provider)
    {
        Start();
        SaveDeviceRecord(7, 90);
        var login = PressSignIn(provider);
        RunUntil(() => CloudStoreManager.Uploads == 1, "the upload after the sign-in");
        Host!.RunFor(DisableIfOtherProviderActive.AnimationSeconds + 0.1f);

        var id = SignInProviders.IdOf(provider);
        var user = CloudServices.Backend.CurrentUser!;
        Assert.Equal([id], user.ProviderIds);
        Assert.Equal([id], (await Server.App.Services.GetRequiredService<Accounts>().FindAsync(user.Uid, CancellationToken.None))!.Providers);
        Assert.True(Host.LoggedContaining(string.Format(ProviderSignIn.SignedInText, "", user.Uid)));
        Assert.False(Waiting);
        Assert.False(login.IsOpen);
        // The browser reads the page on its own thread: it may come after the game has gone on.
        RunUntil(() => _browser.Pages.Count > 0, "the page the browser shows");
        Assert.Contains(DesktopOAuthFlow.DonePage, Assert.Single(_browser.Pages), StringComparison.Ordinal);
        // Apple answers by form post, Facebook by query; through the relay the game gets a GET either way.
        var answer = provider == Provider.Apple ? "POST" : "GET";
        string[] route = Relayed
            ? ["GET /authorize", $"{answer} /v1/auth/relay", $"GET {DesktopOAuthFlow.CallbackPath}"]
            : ["GET /authorize", $"{answer} {DesktopOAuthFlow.CallbackPath}"];
        Assert.Equal(route, Assert.Single(_browser.Routes));
        // Signed in with one provider, the other's button steps aside.
        var other = provider == Provider.Apple ? Provider.Facebook : Provider.Apple;
        Assert.False(Find<Transform>(ButtonOf(other)).gameObject.activeSelf);
        Assert.True(Find<Transform>(ButtonOf(provider)).gameObject.activeSelf);

        // What the game sent (token, code, verifier, raw nonce) and what the provider handed out appear in no log.
        var secrets = _idp.HandedOut.Concat(SentValues()).Where(v => v.Length >= 8).ToArray();
        Assert.NotEmpty(secrets);
        var logs = string.Join('\n', Host.LogEntries.Select(e => e.Message).Concat(Server.Logs.Lines));
        foreach (var secret in secrets) Assert.DoesNotContain(secret, logs, StringComparison.Ordinal);
    }

    [Fact]
    public void AProviderListThatArrivesAfterTheMapWasBuiltStillGetsItsButtons()
    {
        Start(mapFirst: true);
        // One sign-in pop-up, now with both providers.
        Assert.NotNull(PanelParts.Find(_canvas, AccountMapWiring.AppleButtonName));
        Assert.Equal(AccountMapWiring.LoginPanelName, _canvas.gameObject.GetComponent<LoginPanelRefresher>()!.Current!.gameObject.name);
        PressSignIn(Provider.Facebook);
        RunUntil(() => CloudStoreManager.Uploads == 1, "the upload after the sign-in");
        Assert.Equal([SignInProviders.FacebookId], CloudServices.Backend.CurrentUser!.ProviderIds);
    }

    [Fact]
    public void SigningInAgainFindsTheCloudCopyAndOffersTheProgressChoice()
    {
        Start();
        SaveDeviceRecord(40, 1200);
        PressSignIn(Provider.Apple);
        RunUntil(() => CloudStoreManager.Uploads == 1, "the first computer's upload");
        var uid = CloudServices.Backend.CurrentUser!.Uid;

        // Another computer, further behind, signs in to the same Apple account.
        File.Delete(Path.Combine(Device.Path, HttpCloudBackend.SessionFileName));
        SaveDeviceRecord(3, 50);
        Start();
        PressSignIn(Provider.Apple);
        var opener = ProgressSelectManager.Instance!.ProgressSelectPanelOpener!;
        RunUntil(() => opener.Current is { IsAlive: true, IsOpen: true }, "the progress choice");
        Assert.Equal(uid, CloudServices.Backend.CurrentUser!.Uid);
        string Card(string name) => PanelParts.Find<Label>(PanelParts.Find(opener.Current!.transform, name)!, ProgressSelectPanelOpener.DataTextName)!.text;
        Assert.Equal("Max Level: 40\nTotal Coin: 1200", Card(ProgressSelectPanelOpener.CloudPanelName));
        Assert.Equal("Max Level: 3\nTotal Coin: 50", Card(ProgressSelectPanelOpener.DevicePanelName));
        Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
        Assert.False(Waiting);
    }

    [Fact]
    public void ASignInThatDoesNotHoldUpSignsNoOneInAndHidesTheOverlay()
    {
        Start();
        // Each row: what goes wrong, the provider, how the stand-in is set up for it, and what the game logs.
        var cases = new (string What, Provider Provider, Action Arrange, string Logged)[]
        {
            ("the loopback answer carries another state", Provider.Facebook, () => _idp.NextState = s => s[..(s.LastIndexOf('.') + 1)] + "forged-state-0123456789", "state mismatch"),
            ("the code was asked for with another PKCE challenge", Provider.Apple, () => _idp.NextChallengeWrong = true, "refused the authorization code (invalid_grant)"),
            ("the identity token's nonce is not this sign-in's", Provider.Apple, () => _idp.NextIdentityClaims = c => c["nonce"] = new string('0', 64), "nonce does not match"),
            ("the player cancels on the provider's page", Provider.Facebook, () => _idp.NextError = "access_denied", FacebookSignIn.CancelledText),
        };
        foreach (var c in cases)
        {
            c.Arrange();
            var login = PressSignIn(c.Provider);
            RunUntil(() => !Waiting, c.What);
            Host!.Step(2);
            Assert.True(Host.LoggedContaining(c.Logged), $"{c.What}: no \"{c.Logged}\" in the log");
            Assert.True(CloudServices.Backend.CurrentUser is null, $"{c.What}: someone is signed in");
            Assert.True(login.IsOpen, $"{c.What}: the sign-in pop-up closed");
            Assert.Equal(0, CloudStoreManager.Uploads);
            login.Close();
            Host.RunFor(0.5f);
        }
        Assert.Equal(cases.Length, _browser.Opened);
    }

    [Fact]
    public void BackCancelsASignInThatWaitsForTheBrowser()
    {
        Start();
        SignInProviders.Browser = new SilentBrowser();
        PressSignIn(Provider.Facebook);
        Host!.Step(5);
        Assert.True(Waiting);
        // The player is told where the sign-in goes on, and how to give it up.
        Assert.Equal(ProviderSignIn.BrowserText, LoadingSpinnerManager.Instance!.Spinner!.transform.Find(CloudLogin.OverlayLabelName)!.gameObject.GetComponent<Label>()!.text);
        Host.PressKey(KeyCode.Escape);
        RunUntil(() => !Waiting, "the cancelled sign-in");
        Assert.True(Host.Logged(FacebookSignIn.CancelledText));
        Assert.Null(CloudServices.Backend.CurrentUser);
    }

    private IEnumerable<string> SentValues()
    {
        foreach (var body in _sent)
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Object) continue;
            foreach (var name in new[] { "token", "rawNonce", "authorizationCode", "code", "codeVerifier", "refreshToken" })
                if (json.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) yield return v.GetString()!;
        }
    }

    /// <summary>A browser the player never finishes with.</summary>
    private sealed class SilentBrowser : IBrowserLauncher
    {
        public bool IsSupported => true;
        public void Open(Uri url) { }
    }

    /// <summary>Keeps the bodies the game sends to the server.</summary>
    private sealed class Recorder(ConcurrentQueue<string> sent) : DelegatingHandler(new HttpClientHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.Content is not null) sent.Enqueue(await request.Content.ReadAsStringAsync(cancellationToken));
            return await base.SendAsync(request, cancellationToken);
        }
    }
}

/// <summary>The same sign-ins with the providers answering the server's relay, as Apple's registered https return address requires.</summary>
public sealed class RelayedProviderSignInFlowTests : ProviderSignInFlowTests
{
    protected override bool Relayed => true;
}
