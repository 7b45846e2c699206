using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// What Apple's and Facebook's sign-in share on the desktop: sign out whoever is signed in, show
/// the overlay, send the player to the provider in the browser (<see cref="DesktopOAuthFlow"/>),
/// have the server trade the code for the provider's token, sign in to the backend with the
/// credential, then run the shared <see cref="CloudLogin.OnLogin"/>. Any failure hides the
/// overlay and is logged with its reason, never with a token, code, verifier or nonce. One
/// sign-in at a time; Back (Esc) cancels one that waits for the browser.
/// </summary>
public abstract class ProviderSignIn : Behaviour
{
    public const string SignedInText = "User signed in successfully: {0} ({1})";
    public const string ErrorText = "An error occurred: ";
    public const string BrowserText = "Continue in your browser\nEsc cancels";

    /// <summary>Closed once the sign-in is through.</summary>
    public Popup? loginPopup;

    private AuthorizationHandle? _running;

    protected abstract Provider ThisProvider { get; }

    /// <summary>The scopes asked for when the server names none.</summary>
    protected abstract string DefaultScopes { get; }

    /// <summary>A sign-in is waiting for the browser.</summary>
    public bool IsWaiting => _running is not null;

    public void Cancel() => _running?.Cancel();

    protected override void Update()
    {
        if (_running is not null && Controls.GetDown(GameAction.Back)) Cancel();
    }

    protected override void OnDestroy() => Cancel();

    /// <summary>Starts the browser round trip with the overlay up; false (and logged) when it cannot start.</summary>
    protected bool BeginLogin(string? nonce, IReadOnlyDictionary<string, string>? extra, Action<AuthorizationResult> authorized)
    {
        if (_running is not null) return false;
        if (!SignInProviders.Infos.TryGetValue(ThisProvider, out var info))
        {
            Log.Error($"{ErrorText}sign-in with {SignInProviders.IdOf(ThisProvider)} is not set up on this cloud server");
            return false;
        }
        CloudServices.Backend.SignOut();
        CloudLogin.ShowOverlay(BrowserText);
        var scopes = info.Scopes.Length > 0 ? info.Scopes : DefaultScopes;
        var flow = new DesktopOAuthFlow(SignInProviders.Browser, SignInProviders.BrowserTimeout);
        _running = flow.Start(new AuthorizationRequest(info.AuthorizeUrl, info.ClientId, scopes, nonce, extra, info.RelayRedirectUri), CloudServices.Dispatcher, result =>
        {
            _running = null;
            CloudLogin.SetOverlayText(CloudLogin.ConnectingText);
            authorized(result);
        });
        return true;
    }

    /// <summary>The server trades the code for the provider's token; the credential made from it signs the player in.</summary>
    protected void SignInWithCode(AuthorizationResult authorized, Func<string, CloudCredential> credential, Action<string>? tokenReceived = null)
    {
        var backend = CloudServices.Backend;
        var grant = new AuthorizationCodeGrant(SignInProviders.IdOf(ThisProvider), authorized.Code!, authorized.CodeVerifier!, authorized.RedirectUri!);
        backend.ExchangeAuthorizationCode(grant, token =>
        {
            if (!token.IsOk)
            {
                Fail(token.Message);
                return;
            }
            tokenReceived?.Invoke(token.Value!);
            backend.SignInWithCredential(credential(token.Value!), signedIn =>
            {
                if (!signedIn.IsOk)
                {
                    Fail(signedIn.Message);
                    return;
                }
                Log.Info(string.Format(CultureInfo.InvariantCulture, SignedInText, signedIn.Value!.DisplayName, signedIn.Value.Uid));
                CloudLogin.OnLogin(loginPopup is { IsAlive: true } popup ? popup : null);
            });
        });
    }

    protected static void Fail(string message)
    {
        Log.Error(ErrorText + message);
        CloudLogin.HideOverlay();
    }
}
